using OrbitArena.Content.Sound;
using OrbitArena.Core;
using OrbitArena.Data;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Storage;

namespace OrbitArena.Game.Tests.Core;

/// <summary>
/// One headless run of the game shell in a fresh, empty data folder: the shipped audio template (its clips made once
/// for all tests), two small scenes "GameScene" and "Menu", and every log line captured.
/// </summary>
internal sealed class ShellRun : IDisposable
{
    private static readonly Lazy<(AudioTable Table, Dictionary<string, AudioClip> Clips)> ShippedAudio = new(() =>
    {
        var table = AudioTable.Load(DesignerData.DefaultDirectory);
        return (table, AudioContent.Synthesize(table));
    });

    public ShellRun(bool audioTemplate = true, bool verbose = true, int seed = 0, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "orbit-shell-" + Guid.NewGuid().ToString("N"));
        OwnsDataDir = dataDir is null;
        Directory.CreateDirectory(DataDir);

        // A run of its own, set up as the desktop sets it up before the game starts.
        var run = RunState.Begin();
        AppPaths.DataDirOption = DataDir;
        Log.Verbose = verbose;
        Log.Sink = (level, message) =>
        {
            lock (Lines)
            {
                Lines.Add((level, message));
            }
        };
        Host = new HeadlessHost(seed, run: run);
        if (audioTemplate)
        {
            var (table, clips) = ShippedAudio.Value;
            Engine.Scenes.RegisterTemplate(GameManager.AudioManagerResource, e => AudioContent.BuildTemplate(e, table, clips));
        }

        Engine.Scenes.RegisterScene(GameManager.GameSceneName, _ => Engine.CreateObject("GameSceneRoot"));
        Engine.Scenes.RegisterScene(GameManager.MenuSceneName, _ => Engine.CreateObject("MenuRoot"));
    }

    public static IReadOnlyDictionary<string, AudioClip> ShippedClips => ShippedAudio.Value.Clips;

    public string DataDir { get; }

    public HeadlessHost Host { get; }

    public EngineLoop Engine => Host.Engine;

    public RecordingAudioDevice Audio => Engine.Audio.Recording!;

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public string SavePath => Path.Combine(DataDir, SaveSystem.FileName);

    public string BadPath => SavePath + SaveSystem.DamagedSuffix;

    public string PreferencesPath => Path.Combine(DataDir, Preferences.FileName);

    private bool OwnsDataDir { get; }

    public GameManager StartGame() => GameManager.Instance!;

    public List<string> Messages(string contains) => [.. Lines.Where(l => l.Message.Contains(contains, StringComparison.Ordinal)).Select(l => l.Message)];

    /// <summary>Loads <paramref name="scene"/> at once (single mode).</summary>
    public Scene Load(string scene) => Engine.Scenes.LoadScene(scene);

    public void Dispose()
    {
        if (OwnsDataDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
