/*
 * Assembles a humanoid from primitive shapes and hands back the nodes and renderers needed to pose
 * and recolour it. Build makes a root under the caller's parent, fixes torso and head parts
 * straight to it, then hangs each limb's parts from a pivot at the joint. Limb offsets are
 * therefore relative to the hip or shoulder, and turning one pivot swings the whole limb. The
 * local function Part creates each shape and collects the outfit renderers as it goes, so the Rig
 * can only be put together at the end.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// Builds the little soldier shared by squad members and enemies: about 1 m tall, standing on y = 0 of
/// its root and facing +z, with legs and arms hung from pivots the owners turn to animate them.
/// </summary>
public static class HumanoidModelFactory
{
    /// <summary>The nodes an owner animates and the renderers that wear the outfit colour.</summary>
    public sealed record Rig(
        SceneNode ModelRoot,
        SceneNode LeftLegPivot,
        SceneNode RightLegPivot,
        SceneNode LeftArmPivot,
        SceneNode RightArmPivot,
        MeshRenderer[] OutfitRenderers)
    {
        /// <summary>
        /// Shared by the pelvis and both leg pivots, so changing it moves the hips but also lifts
        /// or sinks the feet: their centres sit at 0.47 - 0.41 = 0.06 above the root.
        /// </summary>
        public const float HipY = 0.47f;
        public const float HipHalfWidth = 0.1f;
        public const float ShoulderY = 0.71f;
        public const float ShoulderHalfWidth = 0.21f;
    }

    public static Rig Build(
        SceneNode parent, string rootName, Color outfit, Color outfitDark, Color skin, Color eyeColor, bool addShoulderCaps)
    {
        var root = CreatePivot(parent, rootName, Vector3.Zero);
        // 13 is the full count with shoulder caps: 3 torso parts, 2 caps, 6 leg parts and 2 upper
        // arms. Without caps 11 are added.
        var outfitRenderers = new List<MeshRenderer>(13);

        SceneNode Part(PrimitiveKind kind, string name, SceneNode owner, Vector3 position, Vector3 scale, Color color, float smoothness, bool isOutfit)
        {
            var node = ModelFactory.Primitive(kind, name, owner, position, scale, color, 0f, smoothness);
            // Only parts flagged as outfit reach the Rig, in creation order; skin and eyes stay
            // out, so recolouring the outfit leaves them alone.
            if (isOutfit) outfitRenderers.Add(node.GetComponent<MeshRenderer>()!);
            return node;
        }

        Part(PrimitiveKind.Capsule, "Chest", root, new(0f, 0.67f, 0.01f), new(0.28f, 0.19f, 0.12f), outfit, 0.14f, true);
        Part(PrimitiveKind.Capsule, "Abdomen", root, new(0f, 0.57f, -0.005f), new(0.22f, 0.11f, 0.11f), outfit, 0.12f, true);
        Part(PrimitiveKind.Capsule, "Pelvis", root, new(0f, Rig.HipY, 0f), new(0.2f, 0.08f, 0.11f), outfitDark, 0.12f, true);
        // The caps shift the later entries of OutfitRenderers by two, so an index into that array
        // does not name the same part in both variants.
        if (addShoulderCaps)
        {
            var capScale = new Vector3(0.1f, 0.08f, 0.09f);
            Part(PrimitiveKind.Sphere, "ShoulderL", root, new(-Rig.ShoulderHalfWidth, Rig.ShoulderY, 0.01f), capScale, outfit, 0.12f, true);
            Part(PrimitiveKind.Sphere, "ShoulderR", root, new(Rig.ShoulderHalfWidth, Rig.ShoulderY, 0.01f), capScale, outfit, 0.12f, true);
        }
        Part(PrimitiveKind.Sphere, "Head", root, new(0f, 0.915f, 0.02f), new(0.148f, 0.148f, 0.148f), skin, 0.1f, false);
        Part(PrimitiveKind.Cylinder, "Neck", root, new(0f, 0.805f, 0.015f), new(0.052f, 0.055f, 0.052f), skin, 0.1f, false);
        var eyeScale = new Vector3(0.024f, 0.024f, 0.024f);
        Part(PrimitiveKind.Sphere, "EyeL", root, new(-0.042f, 0.928f, 0.108f), eyeScale, eyeColor, 0.05f, false);
        Part(PrimitiveKind.Sphere, "EyeR", root, new(0.042f, 0.928f, 0.108f), eyeScale, eyeColor, 0.05f, false);

        var leftLeg = CreatePivot(root, "LeftLegPivot", new(-Rig.HipHalfWidth, Rig.HipY, 0f));
        var rightLeg = CreatePivot(root, "RightLegPivot", new(Rig.HipHalfWidth, Rig.HipY, 0f));
        // Both legs use the same offsets because every part is centred on its pivot in x.
        foreach (var (pivot, side) in new[] { (leftLeg, "Left"), (rightLeg, "Right") })
        {
            Part(PrimitiveKind.Capsule, side + "Thigh", pivot, new(0f, -0.11f, 0.01f), new(0.1f, 0.19f, 0.1f), outfit, 0.1f, true);
            Part(PrimitiveKind.Capsule, side + "Shin", pivot, new(0f, -0.29f, -0.01f), new(0.092f, 0.17f, 0.092f), outfitDark, 0.1f, true);
            Part(PrimitiveKind.Capsule, side + "Foot", pivot, new(0f, -0.41f, 0.05f), new(0.1f, 0.05f, 0.14f), outfitDark, 0.08f, true);
        }

        // The arm joints sit slightly inside and below the shoulder point, at x = ±0.20 and y =
        // 0.69.
        var armX = Rig.ShoulderHalfWidth - 0.01f;
        var armY = Rig.ShoulderY - 0.02f;
        var leftArm = CreatePivot(root, "LeftArmPivot", new(-armX, armY, 0.03f));
        var rightArm = CreatePivot(root, "RightArmPivot", new(armX, armY, 0.03f));
        // The sign x mirrors the sideways offsets, so both arms splay outwards: the left hand ends
        // at -0.20 - 0.02 = -0.22, the right at 0.22.
        foreach (var (pivot, side, x) in new[] { (leftArm, "Left", -1f), (rightArm, "Right", 1f) })
        {
            Part(PrimitiveKind.Capsule, side + "UpperArm", pivot, new(0.01f * x, -0.05f, 0.04f), new(0.095f, 0.15f, 0.095f), outfit, 0.1f, true);
            Part(PrimitiveKind.Capsule, side + "Forearm", pivot, new(0.015f * x, -0.16f, 0.06f), new(0.085f, 0.13f, 0.085f), skin, 0.1f, false);
            Part(PrimitiveKind.Sphere, side + "Hand", pivot, new(0.02f * x, -0.24f, 0.08f), new(0.06f, 0.06f, 0.06f), skin, 0.08f, false);
        }

        return new Rig(root, leftLeg, rightLeg, leftArm, rightArm, outfitRenderers.ToArray());
    }

    /// <summary>An empty node at a local position under <paramref name="parent"/>.</summary>
    public static SceneNode CreatePivot(SceneNode parent, string name, Vector3 localPosition)
    {
        var pivot = parent.CreateChild(name);
        pivot.LocalPosition = localPosition;
        return pivot;
    }
}
