using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Scenes;
using OrbitArena.Platform;

namespace OrbitArena.Services;

/// <summary>
/// The bridge to the native dialog plugin, on the object "PluginManager". The back key freezes and mutes the game and
/// asks whether to exit; "yes" quits, any other answer resumes time and sound. Where the native plugin does not exist
/// (the desktop), our own dialog takes its place and answers the same way, through message delivery.
/// </summary>
public sealed class ZentrikLibHandler : Component
{
    /// <summary>The object the plugin sends its answers to; the bridge must sit on an object of this name.</summary>
    public const string ObjectName = "PluginManager";

    /// <summary>The plugin's native class.</summary>
    public const string PluginClassName = "com.zentrik.nativefunctionalities.MainActivity";

    public const string ExitMessage = "Do you want to exit?";

    /// <summary>The live bridge, set when it is created.</summary>
    public static ZentrikLibHandler? Instance
    {
        get => InstanceValue.Value;
        private set => InstanceValue.Value = value;
    }

    private static readonly RunLocal<ZentrikLibHandler?> InstanceValue = new((ZentrikLibHandler?)null);

    /// <summary>The plugin object (or the desktop dialog in its place), set on the first frame.</summary>
    public INativeFunctionalities? nativeFunctionalities;

    /// <summary>The kind of the dialog most recently shown; never reset once set.</summary>
    public NativeDialogType nativeDialogType = NativeDialogType.NONE;

    public void ShowAlertDialog(string msg, string YesNameButton, string NoNameButton, NativeDialogType nativeDialogType)
    {
        this.nativeDialogType = nativeDialogType;
        nativeFunctionalities?.showAlertDialog(Engine.ProductName, msg, YesNameButton, NoNameButton, false);
    }

    /// <summary>The plugin's answer: "yes" (exactly) quits; anything else resumes play. Ignored unless an exit dialog was shown.</summary>
    public void AlertCallback(string eventName)
    {
        if (nativeDialogType != NativeDialogType.EXITPAGE)
        {
            return;
        }

        if (string.Equals(eventName, "yes", StringComparison.Ordinal))
        {
            Engine.Quit();
            return;
        }

        Time.TimeScale = 1f;
        Engine.Audio.Listener.Volume = 1f;
    }

    /// <summary>The look of our own dialog where the platform has none; set by the content that builds this object.</summary>
    public PanelLook? dialogLook;

    protected override void Awake()
    {
        Instance = this;
        RegisterMessage(nameof(AlertCallback), AlertCallback);
    }

    protected override void Start()
    {
        if (Name != ObjectName)
        {
            Log.Error($"The dialog bridge sits on '{Name}', not '{ObjectName}'; dialog answers will not reach it.");
        }

        // The desktop has no native plugin: its creation is skipped and our own dialog stands in for it.
        nativeFunctionalities = NativePlugins.TryCreate(PluginClassName) ?? new DesktopAlertDialog(Engine, dialogLook);
        nativeFunctionalities.Initilize(ObjectName);
    }

    protected override void Update()
    {
        if (Engine.Input.IsKeyPressed(Key.Escape))
        {
            AskToExit();
        }
    }

    /// <summary>Freezes and mutes the game and asks whether to quit, as the back key does.</summary>
    public void AskToExit()
    {
        ShowAlertDialog(ExitMessage, "Yes", "No", NativeDialogType.EXITPAGE);
        Engine.Audio.Listener.Volume = 0f;
        Time.TimeScale = 0f;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
