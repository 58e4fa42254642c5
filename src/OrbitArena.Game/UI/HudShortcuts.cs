using OrbitArena.Engine.Input;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.UI;

/// <summary>
/// The HUD's keys on a desktop. P, Pause and the gamepad's Start open the settings panel and close it again; Q (the
/// gamepad's X or left shoulder) presses the bomb button and E (Y or the right shoulder) the spear button. Each key
/// acts only where a click could: on a button that is shown and not covered by a panel. A window that loses the
/// focus or is minimised during a level opens the settings panel, so the game waits paused instead of playing on
/// unseen.
/// </summary>
public sealed class HudShortcuts : Component
{
    public const string BombKeyHint = "Q";
    public const string BombPadHint = "X";
    public const string SpearKeyHint = "E";
    public const string SpearPadHint = "Y";

    public InGameUI hud = null!;

    protected override void Update()
    {
        var input = Engine.Input;
        var ui = Engine.Ui;
        bool settingsOnTop = hud.settingsPanel.ActiveInHierarchy && ReferenceEquals(ui.TopPanel?.SceneObject, hud.settingsPanel);
        bool canOpen = !hud.settingsPanel.ActiveSelf && ui.CanReach(hud.settingsBtn) && hud.settingsBtn.Interactable;
        if (input.TakeKeyPress(Key.P) | input.TakeKeyPress(Key.Pause) | input.TakeGamepadPress(GamepadButton.Start))
        {
            if (settingsOnTop)
            {
                hud.HideSettingsPanel();
            }
            else if (canOpen)
            {
                hud.ShowSettingsPanel();
            }

            return;
        }

        if (input.FocusLost && canOpen)
        {
            hud.ShowSettingsPanel();
            return;
        }

        Throw(input, ui, hud.bombBtn, Key.Q, GamepadButton.West, GamepadButton.LeftShoulder);
        Throw(input, ui, hud.spearBtn, Key.E, GamepadButton.North, GamepadButton.RightShoulder);
    }

    private static void Throw(InputState input, UiSystem ui, Button button, Key key, GamepadButton pad, GamepadButton shoulder)
    {
        if (!input.IsKeyPressed(key) && !input.IsGamepadButtonPressed(pad) && !input.IsGamepadButtonPressed(shoulder))
        {
            return;
        }

        if (button.Interactable && ui.CanReach(button))
        {
            input.UseKeyPress(key);
            button.Click();
        }
    }
}
