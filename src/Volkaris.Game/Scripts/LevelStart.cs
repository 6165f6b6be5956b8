namespace Volkaris.Game;

/// <summary>The moment a level starts, as a replay needs it.</summary>
/// <param name="AfterLevelStep">The game's step of this frame has already run, so the new level is first
/// stepped in the next frame; otherwise (a button press, handled before the step) already in this one.</param>
public readonly record struct LevelStart(bool AfterLevelStep);
