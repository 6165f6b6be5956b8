using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Text;

namespace Volkaris.Game;

/// <summary>
/// One gate wall: three glass panels across the road, each labelled with its lane's effect. It rolls
/// towards the squad, and once it has passed the front row it reads the squad's lane, lights that
/// panel and reports the choice; behind the camera it removes itself.
/// </summary>
public sealed class GateWall : Component
{
    private static readonly Color PanelColor = new(0.78f, 0.86f, 0.98f, 0.1f);
    private static readonly Color SelectedPanelColor = new(0.82f, 0.90f, 1.0f, 0.16f);
    private static readonly Color GoodTextColor = new(0.52f, 1f, 0.72f, 0.96f);
    private static readonly Color BadTextColor = new(1f, 0.48f, 0.58f, 0.96f);
    private static readonly Vector2 LabelSize = new(260f, 140f);

    public float passBehindFrontRowOffset = 0.18f;
    public float despawnZ = -3.5f;
    public float width = 8.4f;
    public float height = 3.6f;
    public float thickness = 0.42f;
    public float labelWorldScale = 0.0165f;

    private readonly GateEffect[] effects = new GateEffect[3];
    private readonly MeshRenderer?[] partRenderers = new MeshRenderer?[3];
    private readonly WorldSpaceLabel?[] labels = new WorldSpaceLabel?[3];
    private GameManager? gameManager;
    private bool resolved;
    private DynamicFont? gateFont;

    /// <summary>The lane effects, index 0 = the left lane (negative x).</summary>
    public IReadOnlyList<GateEffect> Effects => effects;

    /// <summary>Set once the lane has been chosen; a wall never reports twice.</summary>
    public bool IsResolved => resolved;

    public IReadOnlyList<WorldSpaceLabel?> Labels => labels;

    public IReadOnlyList<MeshRenderer?> PartRenderers => partRenderers;

    /// <summary>Rolls the three lanes with the current difficulty's bias and builds the wall.</summary>
    public void Init(GameManager manager)
    {
        gameManager = manager;
        resolved = false;
        gateFont = BuildGateFont(Platform.Fonts);
        float bias = DifficultyProfile.Get(manager.Progress.Difficulty).NegativeGateBias;
        for (int i = 0; i < effects.Length; i++) effects[i] = GateEffect.Roll(Random, bias);
        BuildParts();
    }

    public void BuildParts()
    {
        ModelFactory.ClearChildren(Node);
        float laneWidth = width / 3f;
        for (int i = 0; i < 3; i++)
        {
            var panel = ModelFactory.Primitive(PrimitiveKind.Cube, $"GatePart_{i}", Node,
                new Vector3(laneWidth * (i - 1), height / 2f, 0f), new Vector3(laneWidth - 0.06f, height - 0.08f, thickness),
                PanelColor, 0.02f, 0.42f, null, true);
            partRenderers[i] = panel.GetComponent<MeshRenderer>();
            // Hung just in front of the panel, towards the camera.
            labels[i] = WorldSpaceLabel.CreateTwoLine(Node, effects[i].titleLine, effects[i].valueLine,
                new Vector3(laneWidth * (i - 1), height / 2f + 0.02f, -(thickness / 2f + 0.04f)), LabelSize, labelWorldScale,
                gateFont, TextColor(effects[i], false), Color.Clear);
        }
    }

    /// <summary>The lane is read at the one moment the wall passes the front row; where the squad stood before does not matter.</summary>
    public void TickMove(float speed)
    {
        Node.WorldPosition += WorldLayout.ScrollDelta * speed * Time.DeltaTime;
        if (gameManager is null) return;
        float frontZ = gameManager.GetSquadFrontPassZ();
        float z = Node.WorldPosition.Z;
        if (!resolved && z <= frontZ - thickness / 2f - passBehindFrontRowOffset)
        {
            int lane = gameManager.GetSquadLaneIndex();
            resolved = true;
            Select(lane);
            gameManager.ResolveGateByPosition(this, lane);
        }
        if (z <= despawnZ) Node.Destroy();
    }

    /// <summary>The chosen panel turns a little brighter and its label white; the others keep their look.</summary>
    public void Select(int index)
    {
        int chosen = Math.Clamp(index, 0, 2);
        for (int i = 0; i < 3; i++)
        {
            var renderer = partRenderers[i];
            if (renderer is null) continue;
            renderer.Material = ModelFactory.TransparentMaterial(i == chosen ? SelectedPanelColor : PanelColor, 0.02f, 0.42f, Color.Clear);
            labels[i]?.SetColor(TextColor(effects[i], i == chosen));
        }
    }

    /// <summary>A new font for each wall, from the first of the families that is installed.</summary>
    public static DynamicFont BuildGateFont(FontLibrary fonts) => fonts.CreateFont(40, "Microsoft YaHei", "SimHei", "Noto Sans CJK SC", "Arial");

    public static Color TextColor(GateEffect effect, bool selected) =>
        selected ? Color.White : effect.IsGood ? GoodTextColor : BadTextColor;
}
