using System.Globalization;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The daily level's referee, beside the level's own: the scene is the day's level (see <see cref="DailyLevel"/>),
/// started afresh from a seed of the day, so a recording of the daily run alone replays to the same result. When
/// the level is won or lost it keeps the day's best in Modes.json and writes it on the end panel, with a button that
/// keeps the run as a file anyone can replay.
/// </summary>
public class DailyRun : Behaviour
{
    public DateOnly date;
    public int attempt;
    public int zoneCount;
    public ExitZone? exitZone;
    public LoseGame? loseGame;

    private bool over;

    /// <summary>True once the level is won or lost.</summary>
    public bool IsOver => over;

    /// <summary>Whether it was won (once <see cref="IsOver"/>).</summary>
    public bool Won { get; private set; }

    public int Turns { get; private set; }

    public int ZonesCleared { get; private set; }

    /// <summary>Where the run was kept, once <see cref="SaveRun"/> did it.</summary>
    public string? SavedPath { get; private set; }

    public static DailyRun? Instance
    {
        get => RunLocals.Get<DailyRun>();
        set => RunLocals.Set(value);
    }

    /// <summary>The day whose level the daily scene plays: a replay's own, else today (UTC) by the run's clock.</summary>
    public static DateOnly Today()
        => DailyPick.Current?.Date ?? DateOnly.FromDateTime(Runtime.Current.TimeProvider.GetUtcNow().UtcDateTime);

    /// <summary>The seed the daily scene starts from: the day's and the candidate's, the same for every player.</summary>
    public static int SeedOf(DateOnly date, int attempt) => unchecked((date.DayNumber * 31) + attempt);

    /// <summary>The fair candidate of <paramref name="date"/> as the run's host finds it; the first one without a host.</summary>
    public static int AttemptOf(DateOnly date) => DailyPick.Current is { } pick ? pick.Attempt(date) : 0;

    /// <summary>Builds the daily scene: today's fair candidate.</summary>
    public static void BuildScene()
    {
        var date = Today();
        var pick = AttemptOf(date);
        Runtime.Current.StartAfresh(SeedOf(date, pick));
        var level = DailyLevel.Make(date, pick);
        var manager = LevelScene.Build(level);
        var run = new GameObject("DailyRun").AddComponent<DailyRun>();
        run.date = date;
        run.attempt = pick;
        run.zoneCount = level.Zones.Count;
        run.exitZone = manager.exitZone;
        run.loseGame = manager.loseGame;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Daily level of {DailyLevel.Text(date)} (candidate {pick}, plays as level {DailyLevel.LevelOf(date)})."));
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        var levels = PlayModes.Hud("DAILY");
        if (levels?.Find("LevelText")?.GameObject.GetComponent<Text>() is { } day)
        {
            // The day in place of the level's number: smaller, and all the pill's half wide, so it stays on one line.
            day.Value = date.ToString("MMM d", CultureInfo.InvariantCulture).ToUpperInvariant();
            day.FontSize = 44;
            var rect = (RectTransform)day.Transform;
            rect.SizeDelta = new Vector2(172, rect.SizeDelta.Y);
        }
    }

    protected override void Update()
    {
        if (over || exitZone is null)
        {
            return;
        }
        if (exitZone.IsWon || loseGame is { IsLost: true })
        {
            End(exitZone.IsWon);
        }
    }

    private void End(bool won)
    {
        over = true;
        Won = won;
        Turns = exitZone!.TurnsCompleted;
        ZonesCleared = won ? zoneCount : exitZone.CheckZone;
        var record = ModeRecordsStore.RecordDaily(date, won, Turns, ZonesCleared);
        var best = record.DailyBest(date, zoneCount);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Daily level of {DailyLevel.Text(date)} {(won ? "won" : "lost")} in {Turns} turns, {ZonesCleared} of {zoneCount} zones; best of the day: {best}."));
        var ui = UIManager.Instance;
        if (won && ui?.winGamePanel?.Transform.Find("Card") is { } winCard)
        {
            PlayModes.SetText(winCard, "Img_Ribbon/txtTitle", "DAILY CLEAR!");
            PlayModes.SetText(winCard, "txtLevel", record.dailyBestTurns < Turns
                ? string.Create(CultureInfo.InvariantCulture, $"{Turns} turns · best {record.dailyBestTurns}")
                : string.Create(CultureInfo.InvariantCulture, $"{Turns} turns · best today"));
            PlayModes.SetText(winCard, "Btn_Next/txt", "AGAIN");
            if (winCard.Find("Btn_Next/Icon")?.GameObject.GetComponent<Image>() is { } icon)
            {
                icon.Sprite = Art.Icons.Retry;
            }
        }
        else if (!won && ui?.loseGamePanel?.Transform.Find("Card") is { } loseCard)
        {
            PlayModes.SetText(loseCard, "txtLevel", string.Create(CultureInfo.InvariantCulture, $"{ZonesCleared} of {zoneCount} zones cleared"));
            PlayModes.SetText(loseCard, "txtHint", "Best today: " + best);
        }
    }

    /// <summary>Keeps this finished run as a replayable file (see <see cref="DailyPick.SaveRun"/>); returns the words to show.</summary>
    public string SaveRun()
    {
        if (SavedPath is not null)
        {
            return "Saved: " + Path.GetFileName(SavedPath);
        }
        if (DailyPick.Current?.SaveRun is not { } save)
        {
            return "This run cannot be saved here.";
        }
        var (path, problem) = save(date);
        if (path is null)
        {
            Log.Warning("The daily run was not saved: " + problem);
            return "Not saved: " + problem;
        }
        SavedPath = path;
        Log.Info("Daily run saved to " + path + ".");
        return "Saved: " + Path.GetFileName(path);
    }
}
