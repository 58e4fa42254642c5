using OrbitArena.Engine.Input;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.UI;

/// <summary>
/// Shows a small hint naming the key of a button (<see cref="keyText"/>, or <see cref="padText"/> for a gamepad) while
/// the keyboard or a gamepad was the device used last; with the pointer in use it stays hidden.
/// </summary>
public sealed class InputHint : Component
{
    public SceneObject hint = null!;
    public Label label = null!;
    public string keyText = string.Empty;
    public string padText = string.Empty;

    protected override void LateUpdate()
    {
        var device = Engine.Input.LastDevice;
        bool show = device != InputDevice.Pointer;
        if (hint.ActiveSelf != show)
        {
            hint.SetActive(show);
        }

        string text = device == InputDevice.Gamepad ? padText : keyText;
        if (show && !ReferenceEquals(label.Text, text))
        {
            label.Text = text;
        }
    }
}
