namespace OrbitArena.Platform;

/// <summary>
/// The native dialog plugin as the game calls it. The plugin answers a dialog later by calling the operation
/// "AlertCallback" with one string ("yes" for the positive button) on the scene object named in <see cref="Initilize"/>,
/// through the engine's message delivery.
/// </summary>
public interface INativeFunctionalities
{
    /// <summary>Names the scene object that is to receive the answers.</summary>
    void Initilize(string gameObjectName);

    /// <summary>Shows an alert dialog; returns at once, the answer comes later.</summary>
    void showAlertDialog(string title, string message, string positiveButton, string negativeButton, bool cancelable);
}
