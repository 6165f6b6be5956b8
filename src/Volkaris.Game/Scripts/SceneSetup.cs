using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// Places the game's camera and lights at start-up, creating what the hosting scene did not provide.
/// </summary>
public static class SceneSetup
{
    public const string CameraName = "Main Camera";
    public const string KeyLightName = "Key Light";
    public const string FillLightName = "Fill Light";

    public static readonly Vector3 CameraPosition = new(0f, 7.65f, -11.4f);

    /// <summary>Pitched down over the squad, looking along the road.</summary>
    public static readonly Vector3 CameraEuler = new(27.5f, 0f, 0f);

    public const float CameraFieldOfView = 45f;
    public static readonly Color SkyColor = new(0.58f, 0.72f, 1f, 1f);

    /// <summary>The scene's main camera, created when missing, placed over the squad with its follow rig.</summary>
    public static Camera EnsureCamera(Scene scene)
    {
        var camera = scene.MainCamera;
        if (camera is null)
        {
            camera = scene.CreateNode(CameraName).AddComponent<Camera>();
            scene.MainCamera = camera;
        }
        camera.FieldOfView = CameraFieldOfView;
        camera.ClearColor = SkyColor;
        camera.Node.WorldPosition = CameraPosition;
        camera.Node.WorldRotation = SceneNode.RotationFromEuler(CameraEuler);
        if (camera.Node.GetComponent<GameplayCameraRig>() is null) camera.Node.AddComponent<GameplayCameraRig>();
        return camera;
    }

    /// <summary>Cool ambient light, a bluish haze towards the far end of the road, a warm key and a violet fill.</summary>
    public static void EnsureSceneLighting(Scene scene)
    {
        var settings = scene.RenderSettings;
        settings.AmbientColor = new Color(0.68f, 0.72f, 0.86f, 1f);
        settings.FogEnabled = true;
        settings.FogColor = new Color(0.66f, 0.76f, 1f, 1f);
        settings.FogStart = 20f;
        settings.FogEnd = 48f;

        // Whatever light the scene already has becomes the key light, keeping its kind.
        var key = scene.FindComponent<Light>() ?? scene.CreateNode(KeyLightName).AddComponent<Light>();
        key.Color = new Color(1f, 0.96f, 0.82f, 1f);
        key.Intensity = 1.62f;
        key.Node.WorldRotation = SceneNode.RotationFromEuler(new Vector3(48f, -18f, 0f));

        if (scene.FindNode(FillLightName) is not null) return;
        var fill = scene.CreateNode(FillLightName);
        fill.LocalEulerAngles = new Vector3(18f, 148f, 0f);
        fill.AddComponent<Light>(light =>
        {
            light.Kind = LightKind.Directional;
            light.Color = new Color(0.86f, 0.7f, 1f, 1f);
            light.Intensity = 0.72f;
        });
    }
}
