using System.Globalization;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The endless mode's referee, beside the level's own. The scene is a level of two zones made by
/// <see cref="EndlessZones"/>; whenever the zone in play changes, this makes the next zone and sets it waiting beside
/// the field, so the level's last zone is never reached and never won, and sets the salvo of the new zone. The score
/// is the number of zones cleared; the HUD shows it, with a bar that fills towards the best. When an obstacle reaches
/// the lose line the run ends: the best is kept in Modes.json, the run pays <see cref="CoinsPerZone"/> coins a zone,
/// and the lose panel shows the score and the best.
/// </summary>
public class EndlessRun : Behaviour
{
    /// <summary>Coins an endless run pays for each zone it cleared.</summary>
    public const int CoinsPerZone = 5;

    /// <summary>Where a waiting zone stands, beside the field.</summary>
    private static readonly Vector3 WaitingPlace = new(40, 0, 0);

    public EndlessZones? zones;
    public ExitZone? exitZone;
    public SpawnBalls? spawnBalls;
    public LoseGame? loseGame;

    private Text? scoreText;
    private Image? bar;
    private Text? barText;
    private int seenZone = -1;
    private bool over;

    /// <summary>Zones cleared in this run.</summary>
    public int Score { get; private set; }

    /// <summary>The best score before this run.</summary>
    public int Best { get; private set; }

    /// <summary>True once the run has ended (lost).</summary>
    public bool IsOver => over;

    /// <summary>The current run's endless referee, if the endless scene is playing.</summary>
    public static EndlessRun? Instance
    {
        get => RunLocals.Get<EndlessRun>();
        set => RunLocals.Set(value);
    }

    /// <summary>Builds the endless scene: a run with a fresh seed from the run's random numbers.</summary>
    public static void BuildScene()
    {
        var zones = new EndlessZones(Rand.Range(1, int.MaxValue));
        var level = new LevelData { Salvos = { EndlessZones.Salvo(0) } };
        level.Zones.Add(zones.Next(out _));
        var second = zones.Next(out _);
        second.Wait = new[] { WaitingPlace.X, WaitingPlace.Y };
        level.Zones.Add(second);
        var manager = LevelScene.Build(level);
        var run = new GameObject("EndlessRun").AddComponent<EndlessRun>();
        run.zones = zones;
        run.exitZone = manager.exitZone;
        run.spawnBalls = manager.spawnBalls;
        run.loseGame = manager.loseGame;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Endless run with seed {zones.Seed}."));
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A run left before its end (LEVELS, another mode, a retry) still counts: its zones are scored and paid.
        Settle("left");
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnApplicationQuit() => Settle("left at quit");

    protected override void Start()
    {
        Best = ModeRecordsStore.Read().endlessBest;
        if (PlayModes.Hud("SCORE") is { } levels)
        {
            scoreText = levels.Find("LevelText")?.GameObject.GetComponent<Text>();
            bar = levels.Find("Image/FillBar")?.GameObject.GetComponent<Image>();
            var label = levels.Find("Image/txtProgress");
            if (label?.GameObject.GetComponent<ProgressLabel>() is { } percent)
            {
                percent.Enabled = false;
            }
            barText = label?.GameObject.GetComponent<Text>();
        }
        ShowScore();
    }

    protected override void Update()
    {
        if (exitZone is null || zones is null || over)
        {
            return;
        }
        var inPlay = exitZone.CheckZone;
        if (inPlay != seenZone)
        {
            seenZone = inPlay;
            Score = inPlay;
            if (spawnBalls is not null)
            {
                // The turn has just ended (or the run begun): the next salvo is not yet fired.
                spawnBalls.numberOfSpawnedBall = EndlessZones.Salvo(inPlay);
            }
            ShowScore();
        }
        var list = exitZone.numberOfObstacleZone;
        if (list.Count < inPlay + 2 && exitZone.obstacles is { } obstacles)
        {
            var data = zones.Next(out _);
            data.Wait = new[] { WaitingPlace.X, WaitingPlace.Y };
            list.Add(LevelScene.BuildZone(data, list.Count, obstacles));
            if (inPlay >= 2 && list[inPlay - 2] is { IsAlive: true } cleared && cleared.Transform.ChildCount == 0)
            {
                // A zone cleared long ago holds nothing; the list keeps its place, the scene drops the object.
                cleared.SetActive(false);
            }
        }
        if (loseGame is { IsLost: true })
        {
            End();
        }
    }

    private void ShowScore()
    {
        if (scoreText is not null)
        {
            scoreText.Value = Score.ToString(CultureInfo.InvariantCulture);
        }
        if (bar is not null)
        {
            bar.FillAmount = Best > 0 ? MathF.Min(1f, Score / (float)Best) : Score > 0 ? 1f : 0f;
        }
        if (barText is not null)
        {
            barText.Value = Score > Best && Best > 0
                ? "NEW BEST!"
                : "BEST " + Math.Max(Best, Score).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Ends the run once: keeps its score when it beats the best and pays its zones; returns the coins paid. The best
    /// before it is the one stored now: the one the run started with, unless a run elsewhere has raised it since.
    /// </summary>
    private int Settle(string how)
    {
        if (over)
        {
            return 0;
        }
        over = true;
        Best = ModeRecordsStore.RecordEndless(Score);
        var coins = CoinsPerZone * Score;
        if (coins > 0)
        {
            GameManager.CreditCoins(coins);
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Endless run {how}: {Score} zone(s) cleared, best {Math.Max(Best, Score)}."));
        return coins;
    }

    /// <summary>The run is lost: keeps the best, pays the coins and writes the score on the lose panel.</summary>
    private void End()
    {
        var coins = Settle("over");
        var card = UIManager.Instance?.loseGamePanel?.Transform.Find("Card");
        if (card is null)
        {
            return;
        }
        SetText(card, "Img_Ribbon/txtTitle", "RUN OVER");
        SetText(card, "txtLevel", Zones(Score) + " cleared");
        var best = Score > Best
            ? Best > 0 ? string.Create(CultureInfo.InvariantCulture, $"New best! (was {Best})") : "Your first score!"
            : "Best: " + Zones(Best);
        SetText(card, "txtHint", coins > 0 ? string.Create(CultureInfo.InvariantCulture, $"{best}   +{coins} coins") : best);
        SetText(card, "Btn_Retry/txt", "AGAIN");
    }

    /// <summary>"1 zone", "7 zones".</summary>
    internal static string Zones(int n) => n == 1 ? "1 zone" : n.ToString(CultureInfo.InvariantCulture) + " zones";

    private static void SetText(Transform card, string path, string value) => PlayModes.SetText(card, path, value);
}
