using Volkaris.Engine.Input;

namespace Volkaris.Engine.Replay;

/// <summary>One recorded frame: its time step, its input, and the screen size the game saw.</summary>
public readonly record struct ReplayFrame(float DeltaTime, InputSnapshot Input, int ScreenWidth, int ScreenHeight);
