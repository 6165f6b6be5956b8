/*
 * Checks the body and weapon models that CharacterUnit builds from primitive parts, along with
 * their colours, muzzle position and running animation. Member spawns a squad of one, which
 * initialises the unit with the given weapon and so builds its model. The parts hang as direct
 * children under GunRoot, which carries the scale of the weapon kind. Replaced parts go away
 * through the scene, so tests step the host before they look at the remaining children.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Game.Tests;

public class CharacterUnitModelTests
{
    private readonly CombatStage stage = new();

    private CharacterUnit Member(WeaponDefinition weapon)
    {
        stage.Squad.SpawnSquad(1, weapon);
        return stage.Squad.Members[0];
    }

    /// <summary>
    /// A weapon with fixed colours keeps these tests independent of the catalogue. Each call
    /// returns a new object, which matters where a test checks for the same weapon instance.
    /// </summary>
    private static WeaponDefinition Kind(WeaponStage kind) => new()
    {
        stage = kind,
        damage = 5f,
        fireInterval = 0.5f,
        projectileCount = 1,
        projectileSpeed = 20f,
        bodyColor = new Color(0.22f, 0.48f, 0.82f, 1f),
        bulletColor = new Color(1f, 0.86f, 0.22f, 1f),
    };

    /// <summary>
    /// Leaves out destroyed nodes, which may still be listed as children. The unit must already
    /// have its weapon root.
    /// </summary>
    private static List<SceneNode> WeaponParts(CharacterUnit member) =>
        member.GunRoot!.Children.Where(c => !c.IsDestroyed).ToList();

    /// <summary>
    /// Lists kind, part names in build order, scale of the weapon root and muzzle distance before
    /// scaling. The undefined kind 9 gets the rifle's parts and muzzle, but scale 1 instead of
    /// 1.04.
    /// </summary>
    public static TheoryData<WeaponStage, string, float, float> Kinds => new()
    {
        { WeaponStage.Pistol, "Grip,Receiver,Barrel,Muzzle,Magazine,Slide", 0.66f, 0.452f },
        { WeaponStage.Smg, "Stock,Grip,Receiver,Barrel,Muzzle,TopRail,Magazine,FoldStock,Foregrip", 0.88f, 0.5928f },
        { WeaponStage.Rifle, "Stock,Grip,Receiver,Barrel,Muzzle,TopRail,Magazine,Foregrip,SightPost", 1.04f, 0.6696f },
        { WeaponStage.Sniper, "Stock,Grip,Receiver,Barrel,Muzzle,TopRail,Magazine,ScopeBody,ScopeLensFront,ScopeLensRear,BipodL,BipodR", 1.24f, 0.8744f },
        { WeaponStage.Shotgun, "Stock,Grip,Receiver,Barrel,Muzzle,TopRail,Magazine,Pump,LowerBarrel,HeatGuard", 1.14f, 0.7208f },
        { WeaponStage.MachineGun, "Stock,Grip,Receiver,Barrel,Muzzle,TopRail,Magazine,AmmoBox,DrumFeed,CarryHandle", 1.36f, 0.7848f },
        { (WeaponStage)9, "Stock,Grip,Receiver,Barrel,Muzzle,TopRail,Magazine,Foregrip,SightPost", 1f, 0.6696f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindBuildsItsPartsAtItsSizeWithTheMuzzleAtTheBarrelTip(WeaponStage kind, string parts,
        float scale, float muzzleZ)
    {
        var member = Member(Kind(kind));

        var built = WeaponParts(member);
        // The comparison includes the order, so building the same parts in another sequence fails
        // as well.
        Assert.Equal(parts.Split(','), built.Select(p => p.Name));
        Assert.All(built, p => Assert.NotNull(p.GetComponent<MeshRenderer>()));
        Assert.Equal(new Vector3(scale), member.GunRoot!.LocalScale);
        Assert.Equal(muzzleZ, member.MuzzleLocalZ, 5);
        var muzzle = built.Single(p => p.Name == "Muzzle");
        Assert.Equal(muzzleZ, muzzle.LocalPosition.Z, 5);
        // The position reported by the unit must agree with the Muzzle node after every parent
        // transform, not just in local z.
        Assert.True(Vector3.Distance(muzzle.WorldPosition, member.MuzzleWorldPosition()) < 1e-5f);
        Assert.Equal(CharacterUnit.WeaponVisualScale(kind), scale);
    }

    [Fact]
    public void APistolMuzzleSitsItsScaledLengthInFrontOfTheWeaponRoot()
    {
        var member = Member(Kind(WeaponStage.Pistol));
        var gun = member.GunRoot!;

        var tip = gun.TransformPoint(new Vector3(0f, 0f, member.MuzzleLocalZ));

        // MuzzleLocalZ is unscaled and TransformPoint applies the root's scale: 0.452 × 0.66 =
        // 0.29832.
        Assert.Equal(0.29832f, Vector3.Distance(tip, gun.WorldPosition), 5);
    }

    [Fact]
    public void WeaponColoursComeFromTheWeaponAndTheSniperLensesGlowInTheAccent()
    {
        var weapon = Kind(WeaponStage.Sniper);
        var member = Member(weapon);
        Material Of(string part) => WeaponParts(member).Single(p => p.Name == part).GetComponent<MeshRenderer>()!.Material;

        // These blends repeat the expected colour derivation. For the red channel of the metal,
        // 0.22 moves 42 % of the way to 0.16, which gives 0.1948.
        var metal = Color.Lerp(weapon.bodyColor, new Color(0.16f, 0.18f, 0.22f, 1f), 0.42f);
        var accent = Color.Lerp(weapon.bulletColor, Color.White, 0.28f);
        Assert.Equal(metal, Of("Stock").BaseColor);
        Assert.Equal(0.84f, Of("Stock").Smoothness);
        Assert.Equal(Color.Lerp(metal, Color.White, 0.18f), Of("Barrel").BaseColor);
        Assert.Equal(0.92f, Of("Barrel").Smoothness, 5);
        Assert.Equal(Color.Lerp(metal, new Color(0.08f, 0.08f, 0.1f, 1f), 0.35f), Of("Grip").BaseColor);
        Assert.Equal(accent, Of("ScopeLensFront").BaseColor);
        // The factors stand in two steps, about 0.2275 together; merging them could change the
        // last bits of the floats being compared.
        Assert.Equal(accent * 0.65f * 0.35f, Of("ScopeLensFront").EmissionColor);
        Assert.False(Of("Magazine").EmissionEnabled);
    }

    [Fact]
    public void ReInitialisingWithTheCarriedWeaponKeepsItsModelAndAnotherWeaponReplacesIt()
    {
        var rifle = Kind(WeaponStage.Rifle);
        var member = Member(rifle);
        // Nodes and outfit material are remembered as objects, because a rebuild would produce
        // parts with the same names and colours.
        var parts = WeaponParts(member);
        var outfit = member.BodyRenderers[0].Material;

        // A gate that changes the squad's size re-initialises every kept member, twice.
        stage.Squad.SetAliveCount(3, null);
        member.Init(rifle, Vector3.Zero);
        // The step gives a pending destruction time to take effect, so parts that were replaced by
        // mistake would show up as destroyed.
        stage.Host.Step();
        Assert.Equal(parts, member.GunRoot!.Children);
        Assert.All(parts, p => Assert.False(p.IsDestroyed));
        Assert.Same(outfit, member.BodyRenderers[0].Material);

        var pistol = Kind(WeaponStage.Pistol);
        member.Init(pistol, Vector3.Zero);
        stage.Host.Step();
        Assert.All(parts, p => Assert.True(p.IsDestroyed));
        Assert.Equal("Grip,Receiver,Barrel,Muzzle,Magazine,Slide", string.Join(",", member.GunRoot!.Children.Select(c => c.Name)));
        Assert.Same(pistol, member.CurrentWeapon);
    }

    [Fact]
    public void RebuildingTheWeaponLeavesExactlyOneSetOfPartsOnceTheOldOnesAreGone()
    {
        var member = Member(Kind(WeaponStage.Shotgun));
        // Two rebuilds without a step in between leave the shotgun parts and the first pistol set
        // to be cleared together. Just the six parts of the last pistol may remain.
        member.BuildWeaponModel(Kind(WeaponStage.Pistol));
        member.BuildWeaponModel(Kind(WeaponStage.Pistol));
        stage.Host.Step();

        Assert.Equal(6, member.GunRoot!.Children.Count);
        Assert.Equal(0.452f, member.MuzzleLocalZ, 5);
    }

    [Fact]
    public void TheBodyIsBuiltOnceWithTheGunHeldForwardAndTheOutfitInTheWeaponColour()
    {
        var weapon = WeaponCatalog.Get(4);
        var member = Member(weapon);
        // Spawning has already built the body, so this further call must not add a second
        // RunnerModel; the Assert.Single below depends on that.
        member.EnsureBodyModel();

        var root = Assert.Single(member.Node.Children);
        Assert.Equal("RunnerModel", root.Name);
        var pivot = root.FindChild("GunHoldPivot")!;
        Assert.Equal(new Vector3(0.2f, 0.66f, 0.46f), pivot.LocalPosition);
        Assert.Same(member.GunRoot, pivot.FindChild("WeaponModel"));
        Assert.Equal(new Vector3(0f, 0.02f, 0.04f), member.GunRoot!.LocalPosition);

        Assert.Equal(
            "Chest,Abdomen,Pelvis,ShoulderL,ShoulderR,LeftThigh,LeftShin,LeftFoot,RightThigh,RightShin,RightFoot,LeftUpperArm,RightUpperArm".Split(','),
            member.BodyRenderers.Select(r => r.Node.Name));
        var outfit = member.BodyRenderers[0].Material;
        // One material object is shared by the thirteen outfit renderers, so recolouring it
        // affects them together. The head is not among them and has its own skin colour.
        Assert.All(member.BodyRenderers, r => Assert.Same(outfit, r.Material));
        Assert.Equal(Color.Lerp(weapon.bodyColor, Color.White, 0.08f), outfit.BaseColor);
        Assert.Equal(0.12f, outfit.Smoothness);
        var head = root.FindChild("Head")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(new Color(0.98f, 0.82f, 0.66f, 1f), head.Material.BaseColor);
    }

    [Fact]
    public void RunningSwingsTheLegsAgainstEachOtherAndLeansTheBodyForward()
    {
        var member = Member(WeaponCatalog.Get(0));
        var root = member.ModelRoot!;
        var leftLeg = root.FindChild("LeftLegPivot")!;
        var rightLeg = root.FindChild("RightLegPivot")!;
        var maxSwing = 0f;

        for (var frame = 0; frame < 60; frame++)
        {
            stage.Host.Step();
            // The animation is advanced explicitly after each step, so the pose read below belongs
            // to the current frame.
            member.TickVisual();
            var lean = CombatStage.Signed(root.LocalEulerAngles.X);
            Assert.InRange(lean, 10f - 1e-3f, 14f + 1e-3f);
            var left = CombatStage.Signed(leftLeg.LocalEulerAngles.X);
            // The legs mirror each other in angle and in forward offset. Signed angles are needed
            // for this, since a backward swing has to compare as the negative of a forward one.
            Assert.Equal(-left, CombatStage.Signed(rightLeg.LocalEulerAngles.X), 3);
            Assert.Equal(-leftLeg.LocalPosition.Z, rightLeg.LocalPosition.Z, 5);
            maxSwing = MathF.Max(maxSwing, MathF.Abs(left));
        }

        // The lower bound shows that the legs really moved within the 60 frames; legs standing
        // still at zero would pass the mirror checks above. The upper bound covers every frame,
        // because the largest swing is kept.
        Assert.InRange(maxSwing, 25f, 32f + 1e-3f);
    }
}
