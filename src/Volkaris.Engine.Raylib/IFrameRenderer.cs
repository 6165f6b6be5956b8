namespace Volkaris.Engine.Raylib;

/// <summary>Draws one layer of the frame (the 3D scene, the interface) inside the window's drawing pass.</summary>
public interface IFrameRenderer
{
    /// <summary>
    /// Works out, right after the frame's update, what the next <see cref="Draw"/> of this scene at this size
    /// needs without touching the graphics card, so it can happen while the previous frame is still being drawn.
    /// </summary>
    void Prepare(Scene.Scene scene, int width, int height)
    {
    }

    void Draw(Scene.Scene scene, int width, int height);
}
