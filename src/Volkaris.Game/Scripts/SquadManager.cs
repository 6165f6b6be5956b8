using System.Globalization;
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Input;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// The player's squad: its members as child nodes, their formation, the squad's weapon, the one steering
/// offset the player moves with keys or a drag, and the automatic fire that spreads shots over the nearest enemies.
/// </summary>
public sealed class SquadManager : Component
{
    public float clusterWidth = 2.2f;
    public float rowSpacing = 0.48f;
    public int membersPerRow = 5;
    public float horizontalLimit = 3.05f;
    public float forwardLimit = 0.72f;
    public float backwardLimit = 2.85f;
    public float keyboardMoveSpeed = 7.8f;

    /// <summary>
    /// The most members one level holds, whatever a stored record or a run of doubling gates asks for: a squad
    /// this size still starts, doubles and leaves within a few frames, and normal play stays far below it.
    /// </summary>
    public const int MaxMembers = 2000;

    private readonly List<CharacterUnit> members = new();
    private WeaponDefinition? weapon;
    private Vector3 controlOffset;
    private bool dragging;
    private Camera? gameplayCamera;
    private UiEventSystem? uiEvents;

    // Reused every frame of fire control, so a fight allocates nothing here.
    private readonly List<EnemyUnit> targets = new();
    private float[] assignedDamage = new float[16];
    private static readonly Comparison<EnemyUnit> NearestFirst =
        static (a, b) => a.Node.WorldPosition.Z.CompareTo(b.Node.WorldPosition.Z);

    /// <summary>Every member ever created since the last clear, in creation order, dead and inactive ones included.</summary>
    public IReadOnlyList<CharacterUnit> Members => members;

    public WeaponDefinition? Weapon => weapon;

    public int AliveCount
    {
        get
        {
            var count = 0;
            foreach (var member in members)
                if (IsPresent(member) && member.IsAlive) count++;
            return count;
        }
    }

    public float ControlX => controlOffset.X;
    public float ControlZ => controlOffset.Z;
    public float HorizontalLimit => horizontalLimit;
    public float FrontRowWorldZ => WorldLayout.SquadCenterZ + controlOffset.Z;

    public float CurrentHealth
    {
        get
        {
            var sum = 0f;
            foreach (var member in members)
                if (IsPresent(member) && member.IsAlive) sum += member.CurrentHealth;
            return sum;
        }
    }

    /// <summary>Never below 1, so a health ratio never divides by zero.</summary>
    public float MaxHealth
    {
        get
        {
            var sum = 0f;
            foreach (var member in members)
                if (IsPresent(member) && member.Node.ActiveSelf) sum += member.maxHealth;
            return MathF.Max(sum, 1f);
        }
    }

    /// <summary>Replaces the squad by <paramref name="count"/> fresh members carrying the weapon, at least one
    /// and at most <see cref="MaxMembers"/>.</summary>
    public void SpawnSquad(int count, WeaponDefinition weaponDefinition)
    {
        Clear();
        controlOffset = Vector3.Zero;
        dragging = false;
        weapon = weaponDefinition;
        EnsureMembers(Math.Clamp(count, 1, MaxMembers));
        RebuildLayout();
    }

    public void Clear()
    {
        for (var k = members.Count - 1; k >= 0; k--)
            if (IsPresent(members[k])) members[k].Node.Destroy();
        members.Clear();
        controlOffset = Vector3.Zero;
    }

    /// <summary>Re-arms every present member without touching health or layout.</summary>
    public void ApplyWeapon(WeaponDefinition weaponDefinition)
    {
        weapon = weaponDefinition;
        foreach (var member in members)
            if (IsPresent(member)) member.ApplyWeapon(weaponDefinition);
    }

    /// <summary>Makes exactly <paramref name="desiredCount"/> members alive at full health (at least one, at most
    /// <see cref="MaxMembers"/>), the first ones of the list, and shows the change above the squad.</summary>
    public void SetAliveCount(int desiredCount, SimpleEffects? effects)
    {
        var before = AliveCount;
        var n = Math.Clamp(desiredCount, 1, MaxMembers);
        EnsureMembers(n);
        for (var k = 0; k < members.Count; k++)
        {
            var member = members[k];
            if (!IsPresent(member)) continue;
            member.Node.SetActive(k < n);
            if (k >= n) continue;
            member.Init(weapon, Vector3.Zero);
            member.SetControlOffset(controlOffset);
        }
        RebuildLayout();

        if (effects is null || n == before) return;
        var change = n - before;
        var text = change > 0
            ? string.Format(CultureInfo.InvariantCulture, "+{0}人", change)
            : string.Format(CultureInfo.InvariantCulture, "{0}人", change);
        var color = change > 0 ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
        effects.SpawnFloatingText(GetCenterWorldPosition() + new Vector3(0f, 1.4f, 0f), text, color);
    }

    /// <summary>Keyboard, gamepad and pointer steering for this frame, clamped, then pushed to every member.</summary>
    public void TickInput(bool canMove)
    {
        if (!canMove || AliveCount <= 0)
        {
            dragging = false;
            return;
        }

        var steering = ControlBindings.Steering(Input) * (keyboardMoveSpeed * Time.DeltaTime);
        controlOffset.X += steering.X;
        controlOffset.Z += steering.Y;

        ApplyPointerDrag();
        ClampControlOffset();
        ApplyControlOffsetToMembers();
    }

    public void TickVisuals()
    {
        // One look at the camera for the whole squad: a big squad stands mostly out of view.
        var sight = SquadSight.Of(Scene, Node);
        foreach (var member in members)
            if (IsPresent(member)) member.TickVisual(sight);
    }

    public void Celebrate()
    {
        foreach (var member in members)
            if (IsPresent(member)) member.Celebrate();
    }

    /// <summary>One frame of fire control: members that fire now fill the nearest enemy with just enough
    /// expected damage to kill it before the next member is offered the next enemy.</summary>
    public void TickCombat(IReadOnlyList<EnemyUnit> enemies, float attackSpeedMultiplier, float damageMultiplier,
        ObjectPool pool, SimpleEffects? effects)
    {
        var list = BuildTargetList(enemies);
        if (list.Count == 0) return;
        if (assignedDamage.Length < list.Count) assignedDamage = new float[list.Count * 2];
        Array.Clear(assignedDamage, 0, list.Count);
        var shot = EstimateShotDamage(damageMultiplier);

        foreach (var member in members)
        {
            if (!IsPresent(member) || !member.IsAlive) continue;
            var index = PickTargetIndex(list, assignedDamage);
            if (index < 0) break;
            if (member.TryShoot(list[index], weapon, attackSpeedMultiplier, damageMultiplier, pool, effects))
                assignedDamage[index] += shot;
        }
    }

    /// <summary>The present, living enemies, nearest (smallest z) first. The list is reused by the next call.</summary>
    public List<EnemyUnit> BuildTargetList(IReadOnlyList<EnemyUnit> enemies)
    {
        targets.Clear();
        // Indexed, because enumerating through the interface would allocate every frame.
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (IsPresent(enemy) && enemy.IsAlive) targets.Add(enemy);
        }
        targets.Sort(NearestFirst);
        return targets;
    }

    /// <summary>The expected damage of one shot, all its projectiles together.</summary>
    public float EstimateShotDamage(float damageMultiplier)
    {
        if (weapon is null) return 1f;
        return MathF.Max(1f, MathF.Max(damageMultiplier, 0.1f) * weapon.damage * Math.Max(1, weapon.projectileCount));
    }

    /// <summary>The first target not yet covered by this frame's shots, else the nearest living one, else −1.</summary>
    public static int PickTargetIndex(List<EnemyUnit> targetList, float[] assigned)
    {
        for (var i = 0; i < targetList.Count; i++)
        {
            var target = targetList[i];
            if (IsPresent(target) && target.IsAlive && assigned[i] < target.CurrentHealth) return i;
        }
        for (var i = 0; i < targetList.Count; i++)
        {
            var target = targetList[i];
            if (IsPresent(target) && target.IsAlive) return i;
        }
        return -1;
    }

    /// <summary>A uniformly chosen living member, or none.</summary>
    public CharacterUnit? GetRandomAliveCharacter()
    {
        var alive = AliveCount;
        if (alive == 0) return null;
        var pick = Random.Range(0, alive);
        foreach (var member in members)
        {
            if (!IsPresent(member) || !member.IsAlive) continue;
            if (pick-- == 0) return member;
        }
        return null;
    }

    public Vector3 GetCenterWorldPosition() =>
        WorldLayout.OnGround(controlOffset.X, WorldLayout.SquadCenterZ + controlOffset.Z);

    private void EnsureMembers(int count)
    {
        while (members.Count < count)
        {
            var n = members.Count + 1;
            var node = Scene.CreateNode(string.Format(CultureInfo.InvariantCulture, "Runner_{0:00}", n));
            node.SetParent(Node, keepWorldPlacement: true);
            var member = node.AddComponent<CharacterUnit>();
            member.Init(weapon, Vector3.Zero);
            member.SetControlOffset(controlOffset);
            members.Add(member);
        }
    }

    /// <summary>Places the active members row by row; every row is centred and a short last row is narrower.</summary>
    private void RebuildLayout()
    {
        var active = 0;
        foreach (var member in members)
            if (IsPresent(member) && member.Node.ActiveSelf) active++;

        var i = 0;
        for (var k = 0; k < members.Count; k++)
        {
            var member = members[k];
            if (!IsPresent(member) || !member.Node.ActiveSelf) continue;
            var row = i / membersPerRow;
            var col = i % membersPerRow;
            var inRow = Math.Min(membersPerRow, active - row * membersPerRow);
            var x = 0f;
            if (inRow != 1)
            {
                var width = MathF.Max(clusterWidth * inRow / membersPerRow, 0.01f);
                x = GameMath.Lerp(-width / 2f, width / 2f, GameMath.Clamp01((float)col / (inRow - 1)));
            }
            // A fixed sideways jitter per list slot keeps the rows from looking drilled.
            x += MathF.Sin((k + 1) * 12.989f) * 0.08f;
            var z = -rowSpacing * row;
            member.Init(weapon, WorldLayout.OnGround(x, z));
            member.SetControlOffset(controlOffset);
            i++;
        }
    }

    /// <summary>Touch first, then the mouse; a drag in progress puts the squad under the pointer.</summary>
    private void ApplyPointerDrag()
    {
        var input = Input;
        if (input.Touches.Count > 0)
        {
            var touch = input.Touches[0];
            if (touch.Phase == TouchPhase.Began)
            {
                dragging = !IsPointerOverUi(touch.FingerId);
                if (!dragging) return;
            }
            else if (!(dragging && touch.Phase is TouchPhase.Moved or TouchPhase.Stationary))
            {
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) dragging = false;
                return;
            }
            controlOffset = ScreenPointToControlOffset(touch.Position);
            return;
        }

        if (input.MousePressed)
        {
            dragging = !IsPointerOverUi(-1);
            if (!dragging) return;
        }
        else if (!(input.MouseHeld && dragging))
        {
            if (input.MouseReleased) dragging = false;
            return;
        }
        controlOffset = ScreenPointToControlOffset(input.MousePosition);
    }

    /// <summary>The ground point under a screen point, clamped to the steering limits; the current offset when
    /// there is no camera or the ray misses the ground ahead.</summary>
    private Vector3 ScreenPointToControlOffset(Vector2 screenPosition)
    {
        var camera = ResolveGameplayCamera();
        if (camera is null) return controlOffset;
        var screen = new Vector2(Platform.Application.ScreenWidth, Platform.Application.ScreenHeight);
        var ray = camera.ScreenPointToRay(screenPosition, screen);
        if (!ray.TryIntersectHorizontalPlane(WorldLayout.GroundY, out var point)) return controlOffset;
        return new Vector3(
            Math.Clamp(point.X, -horizontalLimit, horizontalLimit),
            0f,
            Math.Clamp(point.Z, -backwardLimit, forwardLimit));
    }

    private Camera? ResolveGameplayCamera()
    {
        if (gameplayCamera is null || gameplayCamera.Node.IsDestroyed) gameplayCamera = Scene.MainCamera;
        return gameplayCamera;
    }

    private void ClampControlOffset()
    {
        controlOffset.X = Math.Clamp(controlOffset.X, -horizontalLimit, horizontalLimit);
        controlOffset.Y = 0f;
        controlOffset.Z = Math.Clamp(controlOffset.Z, -backwardLimit, forwardLimit);
    }

    private void ApplyControlOffsetToMembers()
    {
        foreach (var member in members)
            if (IsPresent(member)) member.SetControlOffset(controlOffset);
    }

    /// <summary>Whether the pointer (negative id: the mouse) is over the interface; never without an event system.</summary>
    private bool IsPointerOverUi(int pointerId)
    {
        if (uiEvents is null || uiEvents.Node.IsDestroyed) uiEvents = Scene.FindComponent<UiEventSystem>();
        return uiEvents?.IsPointerOverUi(pointerId) ?? false;
    }

    private static bool IsPresent(Component component) => !component.Node.IsDestroyed;
}
