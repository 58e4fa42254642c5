using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Services;

/// <summary>
/// The analytics facade that gameplay calls: a page name becomes a social app event and, for the plain string form,
/// a game-analytics design event under the same name. A missing wrapper skips its report.
/// </summary>
public sealed class AnalyticsHandler_Zentrik : Component
{
    /// <summary>Pages whose enumerator names are the event names.</summary>
    public enum Page
    {
        Menu_Page = 0,
        Game_Page = 1,
        LC_page = 2,
        LF_page = 3,
        Pause_To_Home = 4,
        Revive_Clicked = 5,
        Revive_Success = 6,
        ZentrikAd_Clicked = 7,
        Level_Completed = 8,
        Level_Failed = 9,
        None = 10,
    }

    /// <summary>The live facade, set when it is created.</summary>
    public static AnalyticsHandler_Zentrik? Instance
    {
        get => InstanceValue.Value;
        private set => InstanceValue.Value = value;
    }

    private static readonly RunLocal<AnalyticsHandler_Zentrik?> InstanceValue = new((AnalyticsHandler_Zentrik?)null);

    /// <summary>A social app event named after the enumerator, for example "LC_page".</summary>
    public void SetReachedPage(Page page) => Social(page.ToString())?.LogEvent(page.ToString());

    /// <summary>A social app event, then a game-analytics design event, both named <paramref name="page"/>.</summary>
    public void SetReachedPage(string page)
    {
        Social(page)?.LogEvent(page);
        var analytics = GameAnalytics_Zentrik.Instance;
        if (analytics is null)
        {
            Log.Info($"No game-analytics wrapper; design event '{page}' skipped.");
        }
        else
        {
            analytics.TrackCustomEvent(page);
        }
    }

    /// <summary>A social app event named after the enumerator, with the parameter "page" = <paramref name="levelNo"/>.</summary>
    public void SetReachedPage(Page page, int levelNo) => Social(page.ToString())?.LogEvent(page.ToString(), levelNo);

    /// <summary>A social app event named <paramref name="page"/>, with the parameter "page" = <paramref name="levelNo"/>.</summary>
    public void SetReachedPage(string page, int levelNo) => Social(page)?.LogEvent(page, levelNo);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static FacebookHandler_Zentrik? Social(string page)
    {
        var social = FacebookHandler_Zentrik.Instance;
        if (social is null)
        {
            Log.Info($"No social wrapper; app event '{page}' skipped.");
        }

        return social;
    }
}
