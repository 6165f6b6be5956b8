namespace Volkaris.Engine.Raylib;

/// <summary>Draws one layer of the frame (the 3D scene, the interface) inside the window's drawing pass.</summary>
public interface IFrameRenderer
{
    void Draw(Scene.Scene scene, int width, int height);
}
