using System.Numerics;
using Volkaris.Engine.Input;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// Which keys and gamepad buttons each of the player's actions listens to, and how the help lists
/// them; the one place to change a binding, so the help never tells of a key that does something else.
/// </summary>
public static class ControlBindings
{
    /// <summary>A stick pushed less than this far counts as resting, so a worn pad does not drift the squad.</summary>
    public const float StickDeadZone = 0.2f;

    public static bool ConfirmPressed(InputSnapshot input) =>
        input.WasPressed(Key.Return) || input.WasPressed(Key.Space) || input.Gamepad.WasPressed(GamepadButton.South);

    public static bool BackPressed(InputSnapshot input) => input.WasPressed(Key.Escape) || input.Gamepad.WasPressed(GamepadButton.East);

    // The result screen has keys of its own: Return, Space and Escape, pressed a moment ago to start or
    // leave the level, do nothing there, so a press meant for the level cannot skip its result.
    public static bool ResultContinuePressed(InputSnapshot input) =>
        input.WasPressed(Key.N) || input.Gamepad.WasPressed(GamepadButton.South);

    public static bool ResultMenuPressed(InputSnapshot input) =>
        input.WasPressed(Key.Backspace) || input.Gamepad.WasPressed(GamepadButton.East);

    public static bool PausePressed(InputSnapshot input) => input.WasPressed(Key.P) || input.Gamepad.WasPressed(GamepadButton.Start);

    public static bool MutePressed(InputSnapshot input) => input.WasPressed(Key.M);

    public static bool HelpPressed(InputSnapshot input) => input.WasPressed(Key.H);

    /// <summary>Opens the settings from the menu.</summary>
    public static bool SettingsPressed(InputSnapshot input) => input.WasPressed(Key.O);

    /// <summary>Presses the control the focus is on; a key and a button no other action uses.</summary>
    public static bool PressFocusedPressed(InputSnapshot input) => input.WasPressed(Key.E) || input.Gamepad.WasPressed(GamepadButton.West);

    /// <summary>Tab goes forward through the controls, Shift+Tab back: +1, −1, or 0 when neither was pressed.</summary>
    public static int FocusStep(InputSnapshot input) =>
        !input.WasPressed(Key.Tab) ? 0 : input.IsHeld(Key.Shift) ? -1 : +1;

    /// <summary>The way an arrow key or the d-pad was pressed this frame, if any.</summary>
    public static UiDirection? FocusDirection(InputSnapshot input)
    {
        var pad = input.Gamepad;
        if (input.WasPressed(Key.Up) || pad.WasPressed(GamepadButton.DpadUp)) return UiDirection.Up;
        if (input.WasPressed(Key.Down) || pad.WasPressed(GamepadButton.DpadDown)) return UiDirection.Down;
        if (input.WasPressed(Key.Left) || pad.WasPressed(GamepadButton.DpadLeft)) return UiDirection.Left;
        if (input.WasPressed(Key.Right) || pad.WasPressed(GamepadButton.DpadRight)) return UiDirection.Right;
        return null;
    }

    /// <summary>Whether the left or right arrow key (not the d-pad) made <see cref="FocusDirection"/>'s way.</summary>
    public static bool SidewaysByArrowKey(InputSnapshot input) => input.WasPressed(Key.Left) || input.WasPressed(Key.Right);

    /// <summary>On the menu, ← or the left shoulder button one difficulty down, → or the right one up: −1, +1 or 0.</summary>
    public static int DifficultyStep(InputSnapshot input)
    {
        var pad = input.Gamepad;
        int step = 0;
        if (input.WasPressed(Key.Left) || pad.WasPressed(GamepadButton.LeftShoulder)) step--;
        if (input.WasPressed(Key.Right) || pad.WasPressed(GamepadButton.RightShoulder)) step++;
        return step;
    }

    /// <summary>On the menu, 1, 2 and 3 buy the weapon, the squad member and the coin multiplier: 0, 1, 2, or −1.</summary>
    public static int UpgradeShortcut(InputSnapshot input) =>
        input.WasPressed(Key.One) ? 0 : input.WasPressed(Key.Two) ? 1 : input.WasPressed(Key.Three) ? 2 : -1;

    /// <summary>
    /// The steering wanted this frame, x to the right and y forward: keys and d-pad count full, the
    /// stick as far as it is pushed; together never longer than 1, so a diagonal is no faster.
    /// </summary>
    public static Vector2 Steering(InputSnapshot input)
    {
        var pad = input.Gamepad;
        var direction = Vector2.Zero;
        if (input.IsHeld(Key.A) || input.IsHeld(Key.Left) || pad.IsHeld(GamepadButton.DpadLeft)) direction.X -= 1f;
        if (input.IsHeld(Key.D) || input.IsHeld(Key.Right) || pad.IsHeld(GamepadButton.DpadRight)) direction.X += 1f;
        if (input.IsHeld(Key.W) || input.IsHeld(Key.Up) || pad.IsHeld(GamepadButton.DpadUp)) direction.Y += 1f;
        if (input.IsHeld(Key.S) || input.IsHeld(Key.Down) || pad.IsHeld(GamepadButton.DpadDown)) direction.Y -= 1f;
        if (pad.LeftStick.Length() >= StickDeadZone) direction += pad.LeftStick;
        var length = direction.Length();
        return length > 1f ? direction / length : direction;
    }

    private const string MoveLine = "移动队伍：A D W S 或方向键，鼠标拖动，手柄左摇杆或十字键";
    private const string LeaveLine = "离开关卡：Esc，手柄 B";
    private const string MuteLine = "静音 / 取消静音：M";

    /// <summary>What the pause screen lists: the keys of a running level.</summary>
    public static readonly string[] InLevelHelp =
    [
        MoveLine,
        "继续：P、回车或空格，手柄 A 或 Start",
        LeaveLine,
        MuteLine,
    ];

    /// <summary>What the menu's key guide lists: every key of the game.</summary>
    public static readonly string[] FullHelp =
    [
        "开始下一关：回车或空格，手柄 A",
        "选择按钮：方向键、Tab / Shift+Tab，手柄十字键",
        "按下所选按钮：E，手柄 X",
        "切换难度：← →，手柄 LB / RB",
        "购买升级：1 / 2 / 3    设置：O",
        MoveLine,
        "暂停：P，手柄 Start；窗口失去焦点时自动暂停",
        LeaveLine,
        "结算画面：N 下一关 / 再试一次，退格键 返回主菜单，手柄 A / B",
        MuteLine + "    全屏：F11",
        "帧率统计：F3    按键说明：H",
    ];
}
