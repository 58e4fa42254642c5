/*
 * Checks which analytics events are sent, in what order and with which parameters, when levels
 * start or end and pages are reached. Most tests call StartRun, which installs the SDKs with an
 * in-memory recorder, builds the wrapper objects and runs two frames so that the social SDK is
 * ready. They then note the event count, make a call and look at what was added after it. The
 * token tests build from a data folder instead, and also search the captured log and the written
 * files. Events are compared as text in the form sdk:kind:name.
 */
using System.Text.Json;
using OrbitArena.Content.Builders;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Platform;
using OrbitArena.Services;

namespace OrbitArena.Game.Tests.Services;

/// <summary>
/// The wrappers are reached through static Instance properties and the log sink is static too.
/// Sharing one xUnit collection keeps these tests from running alongside others that use the same
/// state.
/// </summary>
[Collection("Game")]
public sealed class AnalyticsTests : IDisposable
{
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "orbit-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = [];

    public AnalyticsTests() => Directory.CreateDirectory(_dataFolder);

    public void Dispose() => Directory.Delete(_dataFolder, true);

    /// <summary>
    /// Moment, level index, expected status and expected event name. The index goes into the name
    /// unchanged, so 2 gives level_completed_2.
    /// </summary>
    public static TheoryData<string, int, string, string> Moments => new()
    {
        { "start", 0, "Start", "level_start_0" },
        { "win", 2, "Complete", "level_completed_2" },
        { "loss", 11, "Fail", "level_failed_11" },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_level_moment_sends_progression_then_app_event_then_design_event(string moment, int index, string status, string name)
    {
        var (host, recorder) = StartRun();
        // Starting the run has already recorded initialisation events, so the count is taken after
        // it.
        int before = recorder.Events.Count;

        switch (moment)
        {
            case "start": AnalyticsReports.LevelStarted(index); break;
            case "win": AnalyticsReports.LevelCompleted(index); break;
            default: AnalyticsReports.LevelFailed(index); break;
        }

        var sent = recorder.Events.Skip(before).ToList();
        Assert.Equal(
            [$"game-analytics:progression:{name}", $"social:app_event:{name}", $"game-analytics:design:{name}"],
            sent.Select(e => e.ToString()));
        Assert.Equal(status, sent[0].Parameters["status"]);
        Assert.Equal(0, sent[0].Parameters["score"]);
        Assert.Equal(1.0, sent[1].Value);
        Assert.Empty(sent[1].Parameters);
        // The app event carries the value 1.0, while the design event carries none.
        Assert.Null(sent[2].Value);
        host.RunFrames(1);
    }

    [Fact]
    public void A_restart_then_a_loss_sends_only_the_failure_reports_with_the_same_index()
    {
        var (host, recorder) = StartRun();
        AnalyticsReports.LevelStarted(1);
        AnalyticsReports.LevelFailed(1);
        host.RunFrames(30);

        // Retry: the level starts again, but the start is reported once per run.
        int before = recorder.Events.Count;
        // This must add nothing. The once per run rule covers starts and not failures: the second
        // LevelFailed(1) below is sent again although its index is the same.
        AnalyticsReports.LevelStarted(1);
        host.RunFrames(30);
        AnalyticsReports.LevelFailed(1);

        Assert.Equal(
            ["game-analytics:progression:level_failed_1", "social:app_event:level_failed_1", "game-analytics:design:level_failed_1"],
            recorder.Events.Skip(before).Select(e => e.ToString()));
    }

    [Fact]
    public void A_new_run_reports_the_start_again()
    {
        var (_, first) = StartRun();
        AnalyticsReports.LevelStarted(0);
        // A new host has to clear the mark that a start was reported. Without that the second
        // recorder would see no level_start_0.
        var (_, second) = StartRun();
        AnalyticsReports.LevelStarted(0);

        Assert.Contains(first.Events, e => e.Name == "level_start_0");
        Assert.Contains(second.Events, e => e.Name == "level_start_0" && e.Kind == "progression");
    }

    /// <summary>
    /// A null level selects the overload without a level. Zero is a real level and must still be
    /// sent as the page parameter.
    /// </summary>
    public static TheoryData<AnalyticsHandler_Zentrik.Page, int?, string> Pages => new()
    {
        { AnalyticsHandler_Zentrik.Page.Level_Failed, null, "Level_Failed" },
        { AnalyticsHandler_Zentrik.Page.LC_page, null, "LC_page" },
        { AnalyticsHandler_Zentrik.Page.Menu_Page, 4, "Menu_Page" },
        { AnalyticsHandler_Zentrik.Page.None, 0, "None" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_page_value_is_logged_under_its_enumerator_name_as_an_app_event_only(AnalyticsHandler_Zentrik.Page page, int? levelNo, string name)
    {
        var (_, recorder) = StartRun();
        int before = recorder.Events.Count;

        if (levelNo is int level)
        {
            AnalyticsHandler_Zentrik.Instance!.SetReachedPage(page, level);
        }
        else
        {
            AnalyticsHandler_Zentrik.Instance!.SetReachedPage(page);
        }

        // Exactly one event: the enumerator form sends no design event. The form that takes just a
        // string does send one, as the "early" page in a later test shows.
        var sent = Assert.Single(recorder.Events.Skip(before));
        Assert.Equal($"social:app_event:{name}", sent.ToString());
        Assert.Equal(1.0, sent.Value);
        if (levelNo is int expected)
        {
            Assert.Equal(expected, Assert.Single(sent.Parameters, p => p.Key == "page").Value);
        }
        else
        {
            Assert.Empty(sent.Parameters);
        }
    }

    [Fact]
    public void The_string_and_level_form_logs_an_app_event_with_the_page_parameter_only()
    {
        var (_, recorder) = StartRun();
        int before = recorder.Events.Count;

        // With a level added, the string form also sends the app event alone.
        AnalyticsHandler_Zentrik.Instance!.SetReachedPage("shop", 3);

        var sent = Assert.Single(recorder.Events.Skip(before));
        Assert.Equal("social:app_event:shop", sent.ToString());
        Assert.Equal(3, sent.Parameters["page"]);
    }

    [Fact]
    public void App_events_before_the_social_sdk_is_ready_are_dropped_and_later_ones_follow_the_activation()
    {
        var host = NewHost(out var recorder);
        AnalyticsObjects.Build(host.Engine, AnalyticsSettings.Empty);

        // After one frame the wrapper exists but its SDK is not ready, which is the gap this test
        // needs. StartRun would run past it.
        host.RunFrames(1);
        var social = FacebookHandler_Zentrik.Instance!;
        Assert.False(social.isInitialized);
        AnalyticsHandler_Zentrik.Instance!.SetReachedPage("early");
        // A direct call on the wrapper is dropped in the same way as one that arrives through the
        // page handler.
        social.LogEvent("early_too", 1);

        Assert.DoesNotContain(recorder.Events, e => e.Sdk == SocialSdk.SdkName && e.Kind == "app_event");
        // The design event goes to the other SDK, so it does not wait for the social one.
        Assert.Contains(recorder.Events, e => e.ToString() == "game-analytics:design:early");

        host.RunFrames(1);
        Assert.True(social.isInitialized);
        AnalyticsHandler_Zentrik.Instance.SetReachedPage("late");

        var socialCalls = recorder.Events.Where(e => e.Sdk == SocialSdk.SdkName).Select(e => e.ToString());
        // The full list shows that early events are discarded and not queued: activation is
        // followed directly by "late".
        Assert.Equal(["social:initialize", "social:activate_app", "social:app_event:late"], socialCalls);
    }

    [Fact]
    public void A_scene_built_again_finds_the_sdk_initialised_and_activates_at_once()
    {
        var (host, recorder) = StartRun();
        // Destroying the object must also clear Instance, so that the new wrapper can take its
        // place.
        host.Engine.DestroyImmediate(host.Engine.FindObject(nameof(FacebookHandler_Zentrik))!);
        Assert.Null(FacebookHandler_Zentrik.Instance);

        host.Engine.CreateObject("again").AddComponent<FacebookHandler_Zentrik>();
        // One frame is enough this time. The SDK outlives the scene object and is still
        // initialised, so the new wrapper just activates.
        host.RunFrames(1);

        Assert.True(FacebookHandler_Zentrik.Instance!.isInitialized);
        // One activation from StartRun and one from the new wrapper, against a single
        // initialisation.
        Assert.Equal(2, recorder.Events.Count(e => e.Kind == "activate_app"));
        Assert.Single(recorder.Events, e => e.Sdk == SocialSdk.SdkName && e.Kind == "initialize");
    }

    /// <summary>
    /// The rows reveal the routes. Progression goes straight to GameAnalytics_Zentrik, while the
    /// app and design events pass through AnalyticsHandler_Zentrik, so removing that handler loses
    /// both. Removing GameAnalytics_Zentrik loses progression and design, and removing
    /// FacebookHandler_Zentrik loses the app event.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameAnalytics_Zentrik), new[] { "social:app_event:level_completed_0" })]
    [InlineData(nameof(FacebookHandler_Zentrik), new[] { "game-analytics:progression:level_completed_0", "game-analytics:design:level_completed_0" })]
    [InlineData(nameof(AnalyticsHandler_Zentrik), new[] { "game-analytics:progression:level_completed_0" })]
    public void A_missing_wrapper_skips_its_report_and_the_others_still_go_out(string missing, string[] expected)
    {
        var (host, recorder) = StartRun();
        host.Engine.DestroyImmediate(host.Engine.FindObject(missing)!);
        int before = recorder.Events.Count;

        AnalyticsReports.LevelCompleted(0);

        Assert.Equal(expected, recorder.Events.Skip(before).Select(e => e.ToString()));
    }

    [Fact]
    public void Reports_without_any_wrapper_do_nothing()
    {
        // NewRun builds no analytics objects. The null Instance at the end also shows that no
        // wrapper from an earlier run is still registered.
        _ = NewRun();
        AnalyticsReports.LevelStarted(0);
        AnalyticsReports.LevelFailed(0);
        Assert.Null(AnalyticsHandler_Zentrik.Instance);
    }

    [Fact]
    public void The_attribution_token_comes_from_the_data_folder_and_is_never_logged_or_written()
    {
        // A distinctive text, so that finding it anywhere can only mean the token leaked.
        const string token = "tok-5ecr3t-8731";
        File.WriteAllText(Path.Combine(_dataFolder, AnalyticsSettings.FileName), $$"""{ "{{AnalyticsSettings.AttributionTokenKey}}": "{{token}}" }""");

        var host = NewRun();
        AnalyticsObjects.Build(host.Engine, _dataFolder);
        host.RunFrames(3);
        AnalyticsReports.LevelStarted(0);
        AnalyticsReports.LevelCompleted(0);
        var sdks = host.Engine.GetSystem<AnalyticsSdks>()!;
        // What the recorder holds and what the settings show of themselves count as written out too.
        _log.AddRange(sdks.Recorder.Events.Select(e => e + " " + AnalyticsRecorder.ToJsonLine(e)));
        _log.Add(AnalyticsSettings.Load(_dataFolder).ToString());
        // Quitting comes before the file is read, because the file must then hold one line for
        // each recorded event.
        host.Engine.Quit();

        Assert.True(sdks.Attribution.IsStarted);
        Assert.True(sdks.Attribution.HasAppToken);
        Assert.Equal(AttributionEnvironment.Production, sdks.Attribution.Environment);
        var start = Assert.Single(sdks.Recorder.Events, e => e.Sdk == AttributionSdk.SdkName);
        Assert.Equal("start", start.Kind);
        Assert.Equal(true, start.Parameters["sendInBackground"]);
        Assert.Equal("Info", start.Parameters["logLevel"]);

        string file = File.ReadAllText(Path.Combine(_dataFolder, AnalyticsFile.FileName));
        var lines = file.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(sdks.Recorder.Events.Count, lines.Length);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            Assert.True(doc.RootElement.TryGetProperty("sdk", out _));
        }

        Assert.Contains("\"name\":\"level_completed_0\"", file, StringComparison.Ordinal);
        Assert.DoesNotContain(token, file, StringComparison.Ordinal);
        // Without this the next check would pass on an empty log and prove nothing.
        Assert.NotEmpty(_log);
        Assert.All(_log, line => Assert.DoesNotContain(token, line, StringComparison.Ordinal));
        // The settings file is the one place allowed to hold the token, since it was read from
        // there.
        Assert.All(Directory.GetFiles(_dataFolder), f => Assert.True(
            Path.GetFileName(f) == AnalyticsSettings.FileName || !File.ReadAllText(f).Contains(token, StringComparison.Ordinal)));
    }

    /// <summary>
    /// No settings file, an empty token, a number instead of text, broken JSON, and valid JSON
    /// whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"attributionAppToken\": \"\" }")]
    [InlineData("{ \"attributionAppToken\": 42 }")]
    [InlineData("{ not json tok-in-broken-file")]
    [InlineData("[]")]
    public void Without_a_usable_token_the_attribution_sdk_is_not_started_and_the_game_goes_on(string? settings)
    {
        if (settings is not null)
        {
            File.WriteAllText(Path.Combine(_dataFolder, AnalyticsSettings.FileName), settings);
        }

        var host = NewRun();
        AnalyticsObjects.Build(host.Engine, _dataFolder);
        host.RunFrames(3);
        AnalyticsReports.LevelFailed(0);

        var sdks = host.Engine.GetSystem<AnalyticsSdks>()!;
        Assert.False(sdks.Attribution.IsStarted);
        // The refusal is itself recorded, and the level report still reaches the social SDK.
        Assert.Contains(sdks.Recorder.Events, e => e.Kind == "start_refused");
        Assert.Contains(sdks.Recorder.Events, e => e.ToString() == "social:app_event:level_failed_0");
        // An error about broken JSON must not quote the file's text, which could contain a token.
        Assert.All(_log, line => Assert.DoesNotContain("tok-in-broken-file", line, StringComparison.Ordinal));
    }

    /// <summary>A host on a new run whose log, switched on, is captured.</summary>
    private HeadlessHost NewRun()
    {
        var host = new HeadlessHost();
        Log.Enabled = true;
        Log.Sink = (_, message) =>
        {
            // The lock lets messages arrive from another thread while the list is being added to.
            lock (_log)
            {
                _log.Add(message);
            }
        };
        return host;
    }

    /// <summary>
    /// Installs the SDKs with a recorder that has no file, so events stay in memory. The wrappers
    /// are not built yet, which lets a test watch the first frames itself.
    /// </summary>
    private HeadlessHost NewHost(out AnalyticsRecorder recorder)
    {
        var host = NewRun();
        recorder = new AnalyticsRecorder();
        AnalyticsSdks.Install(host.Engine, recorder);
        return host;
    }

    private (HeadlessHost Host, AnalyticsRecorder Recorder) StartRun()
    {
        var host = NewHost(out var recorder);
        AnalyticsObjects.Build(host.Engine, AnalyticsSettings.Empty);
        // Two frames are needed: after the first, the social SDK is not yet initialised and would
        // drop app events.
        host.RunFrames(2);
        Assert.True(FacebookHandler_Zentrik.Instance!.isInitialized);
        return (host, recorder);
    }
}
