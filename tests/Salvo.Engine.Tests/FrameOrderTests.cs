using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Salvo.Engine.Tests;

/// <summary>
/// The order of a frame, hook by hook: every script, host hook, routine, call by name and tween of a case
/// writes into one log, and each frame starts a new line of it ("#n", written by the host's frame-start
/// hook with the frame's number).
/// </summary>
public sealed class FrameOrderTests : IDisposable
{
    private static readonly List<string> Log = new();
    private readonly FrameStepper host = new();

    public FrameOrderTests()
    {
        Log.Clear();
        host.Runtime.FrameStarting += () => Log.Add("#" + Time.FrameCount);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Writes each of its object's hooks into the log under the object's name; a case adds what its Awake and Update do.</summary>
    private sealed class Rec : Behaviour, IPointerDownHandler
    {
        public Action<Rec>? OnAwake;
        public Action<Rec>? OnUpdate;

        private string Id => GameObject.Name;

        protected override void Awake()
        {
            Log.Add("Awake:" + Id);
            OnAwake?.Invoke(this);
        }

        protected override void OnEnable() => Log.Add("OnEnable:" + Id);
        protected override void Start() => Log.Add("Start:" + Id);

        protected override void Update()
        {
            Log.Add("Update:" + Id);
            OnUpdate?.Invoke(this);
        }

        protected override void OnDisable() => Log.Add("OnDisable:" + Id);
        protected override void OnDestroy() => Log.Add("OnDestroy:" + Id);
        protected override void OnTriggerEnter(Collider other) => Log.Add("OnTriggerEnter:" + Id);
        public void OnPointerDown(PointerEventData e) => Log.Add("PointerDown:" + Id);

        /// <summary>Resumes every frame until it is stopped.</summary>
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Log.Add("Routine:" + Id);
                yield return null;
            }
        }

        public void Named() => Log.Add("Invoke:" + Id);

        /// <summary>A tween on this object of <paramref name="frames"/> frames: each tick and its end are written down.</summary>
        public Tween Tween(int frames)
        {
            var v = 0f;
            return Tweens.Float(() => v, x =>
            {
                v = x;
                Log.Add("Tween:" + Id);
            }, 1f, frames / 60f).SetTarget(GameObject).OnComplete(() => Log.Add("TweenDone:" + Id));
        }
    }

    /// <summary>Marks the object the finds look for.</summary>
    private sealed class Probe : Behaviour
    {
    }

    private static Rec Make(string name, Transform? parent = null, bool ui = false)
    {
        var go = new GameObject(name, ui);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        return go.AddComponent<Rec>();
    }

    /// <summary>What the three finds of the registry see of the object named "C" (tagged "Probe", carrying a <see cref="Probe"/>).</summary>
    private static string Finds()
        => "Finds:" + (GameObject.Find("C")?.Name ?? "-") + "," + (GameObject.FindWithTag("Probe")?.Name ?? "-") + ","
            + (GameObject.FindObjectOfType<Probe>()?.Name ?? "-");

    private void Frames(params double[] deltas)
    {
        foreach (var d in deltas)
        {
            host.Runtime.Frame(d);
        }
    }

    private const double F = FrameClock.FrameStep;

    private void Play(string row)
    {
        var rt = host.Runtime;
        switch (row)
        {
            case "objects made before and during frames":
                {
                    // A made by code, D made and switched off before the first frame, a template (root T, inactive
                    // child U) made in A's first Update; A switches U and D on in its second.
                    var template = new Prefab("T", () =>
                    {
                        var root = Make("T").GameObject;
                        Make("U", root.Transform).GameObject.SetActive(false);
                        return root;
                    });
                    Rec? t = null;
                    var a = Make("A");
                    var d = Make("D");
                    d.GameObject.SetActive(false);
                    a.OnUpdate = _ =>
                    {
                        if (Time.FrameCount == 1)
                        {
                            t = EngineObject.Instantiate(template).GetComponent<Rec>();
                        }
                        else if (Time.FrameCount == 2)
                        {
                            t!.Transform.Find("U")!.GameObject.SetActive(true);
                            d.GameObject.SetActive(true);
                        }
                    };
                    Frames(F, F, F);
                    break;
                }
            case "host hooks, start, physics and UI":
                {
                    // A trigger (A) overlapping a body (B) from the start, a full-screen UI graphic (U), a press
                    // given by a host service at the start of the frame, an action queued from another thread
                    // that reads the input.
                    var a = Make("A");
                    var box = a.GameObject.AddComponent<BoxCollider>();
                    box.Size = new Vector3(2, 2, 1);
                    box.IsTrigger = true;
                    var b = Make("B");
                    b.GameObject.AddComponent<Rigidbody>().UseGravity = false;
                    b.GameObject.AddComponent<CircleCollider>().Radius = 0.25f;
                    var canvas = new GameObject("Canvas", ui: true);
                    canvas.AddComponent<Canvas>();
                    var u = Make("U", canvas.Transform, ui: true);
                    ((RectTransform)u.Transform).Stretch();
                    u.GameObject.AddComponent<Image>();
                    rt.InputDue += due => Log.Add("Due:" + Math.Round(due / F));
                    rt.FrameStarting += () => rt.Input.Press(new Vector2(100, 100));
                    rt.MainThread.Post(() => Log.Add("Posted:" + (Input.GetMouseButtonDown(0) ? "pressed" : "not pressed")));
                    Frames(F);
                    break;
                }
            case "fixed steps of short and long frames":
                {
                    // A body moving one unit per step; its Update writes how many steps the frame ran.
                    var m = Make("M");
                    var body = m.GameObject.AddComponent<Rigidbody>();
                    body.UseGravity = false;
                    m.GameObject.AddComponent<CircleCollider>().Radius = 0.25f;
                    body.Velocity = new Vector3(60, 0, 0);
                    var last = 0f;
                    m.OnUpdate = r =>
                    {
                        var x = r.Transform.Position.X;
                        Log.Add("Steps:" + MathF.Round(x - last).ToString(CultureInfo.InvariantCulture));
                        last = x;
                    };
                    // A quarter-second frame, normal ones, two at 24 Hz (five steps between them), half-length
                    // ones, one with the clock stopped.
                    Frames(0.25, F, F, 1 / 24.0, 1 / 24.0, F / 2, F / 2);
                    rt.Clock.TimeScale = 0;
                    Frames(F);
                    break;
                }
            case "routines, calls by name and tweens":
                {
                    var a = Make("A");
                    a.StartRoutine(a.EveryFrame());
                    a.InvokeRepeating(nameof(Rec.Named), 0f, 1 / 60f);
                    a.Tween(2);
                    Frames(F, F);
                    break;
                }
            case "end of frame":
                {
                    // A destroys B (kept across scene loads), starts a tween on it that ends at once and asks for
                    // the next scene, all in its first Update.
                    rt.Scenes.Add(0, "first", () =>
                    {
                        var a = Make("A");
                        var b = Make("B");
                        EngineObject.DontDestroyOnLoad(b.GameObject);
                        a.OnUpdate = _ =>
                        {
                            if (Time.FrameCount == 1)
                            {
                                EngineObject.Destroy(b.GameObject);
                                b.Tween(0);
                                SceneLoader.LoadScene(1);
                            }
                        };
                    });
                    // The next scene's C2 destroys itself as it awakes.
                    rt.Scenes.Add(1, "second", () =>
                    {
                        Make("C");
                        Make("C2").OnAwake = r => EngineObject.Destroy(r.GameObject);
                    });
                    rt.LoadSceneNow(0);
                    Frames(F, F);
                    break;
                }
            case "objects made inactive mid-frame":
                {
                    // B (with its child C, the finds' quarry) runs a routine, a repeating call by name and a
                    // tween; A switches B off in the second frame and on again in the third, and writes what the
                    // finds see each frame.
                    var a = Make("A");
                    var b = Make("B");
                    var c = Make("C", b.Transform);
                    c.GameObject.Tag = "Probe";
                    c.GameObject.AddComponent<Probe>();
                    b.StartRoutine(b.EveryFrame());
                    b.InvokeRepeating(nameof(Rec.Named), 0f, 1 / 60f);
                    b.Tween(2);
                    a.OnUpdate = _ =>
                    {
                        if (Time.FrameCount == 2)
                        {
                            b.GameObject.SetActive(false);
                        }
                        else if (Time.FrameCount == 3)
                        {
                            b.GameObject.SetActive(true);
                        }
                        Log.Add(Finds());
                    };
                    Frames(F, F, F);
                    break;
                }
            default:
                throw new ArgumentException("no such row: " + row);
        }
    }

    [Theory]
    // Awake and OnEnable at once when made (a template's scripts once it is whole, none on an inactive
    // object), Start at the beginning of the next frame, Update from then on; a script made during the
    // updates starts its updates the next frame.
    [InlineData("objects made before and during frames",
        "Awake:A OnEnable:A Awake:D OnEnable:D OnDisable:D",
        "#1 Start:A Update:A Awake:T(Clone) OnEnable:T(Clone)",
        "#2 Start:T(Clone) Update:A Awake:U OnEnable:U OnEnable:D Update:T(Clone)",
        "#3 Start:U Start:D Update:A Update:D Update:T(Clone) Update:U")]
    // The input due by the frame's end is asked for before the clock moves; then host services, the input
    // snapshot, queued actions, starts, the physics steps with their contact hooks, UI events, updates.
    [InlineData("host hooks, start, physics and UI",
        "Awake:A OnEnable:A Awake:B OnEnable:B Awake:U OnEnable:U Due:1",
        "#1 Posted:pressed Start:A Start:B Start:U OnTriggerEnter:A OnTriggerEnter:B PointerDown:U Update:A Update:B Update:U")]
    // At most four physics steps a frame; the rest of a long frame is dropped but for one step's worth;
    // frames that add up to a whole number of steps have run them all by the last of them (rounding in the
    // sum does not put a step off); short frames add up to a step; no steps while the clock is stopped.
    [InlineData("fixed steps of short and long frames",
        "Awake:M OnEnable:M",
        "#1 Start:M Update:M Steps:4",
        "#2 Update:M Steps:2",
        "#3 Update:M Steps:1",
        "#4 Update:M Steps:2",
        "#5 Update:M Steps:3",
        "#6 Update:M Steps:0",
        "#7 Update:M Steps:1",
        "#8 Update:M Steps:0")]
    // A routine runs at once up to its first wait; then routines resume after the updates, calls by name
    // run after the routines and tweens tick after the calls.
    [InlineData("routines, calls by name and tweens",
        "Awake:A OnEnable:A Routine:A",
        "#1 Start:A Update:A Routine:A Invoke:A Tween:A",
        "#2 Update:A Routine:A Invoke:A Tween:A TweenDone:A")]
    // A destroyed object lives to the end of the frame (its Update and its tweens still run); destroys
    // come before a requested scene load, whose new scripts awake then and start in the next frame; a
    // destroy they ask for as they awake comes after the frame's destroys, so it waits for the next end.
    [InlineData("end of frame",
        "Awake:A OnEnable:A Awake:B OnEnable:B",
        "#1 Start:A Start:B Update:A Update:B Tween:B TweenDone:B OnDisable:B OnDestroy:B OnDisable:A OnDestroy:A Awake:C OnEnable:C Awake:C2 OnEnable:C2",
        "#2 Start:C Start:C2 Update:C Update:C2 OnDisable:C2 OnDestroy:C2")]
    // An object switched off by an earlier script of the frame runs no Update that frame and its routine
    // ends; its calls by name and tweens go on; the finds no longer see its child. Switched on again it
    // runs its Updates in that same frame.
    [InlineData("objects made inactive mid-frame",
        "Awake:A OnEnable:A Awake:B OnEnable:B Awake:C OnEnable:C Routine:B",
        "#1 Start:A Start:B Start:C Update:A Finds:C,C,C Update:B Update:C Routine:B Invoke:B Tween:B",
        "#2 Update:A OnDisable:B OnDisable:C Finds:-,-,- Invoke:B Tween:B TweenDone:B",
        "#3 Update:A OnEnable:B OnEnable:C Finds:C,C,C Update:B Update:C Invoke:B")]
    public void Every_hook_of_a_frame_runs_in_the_engine_order(string row, params string[] frames)
    {
        Play(row);
        Assert.Equal(string.Join("\n", frames), Written());
    }

    /// <summary>The log, one line before the first frame and one a frame.</summary>
    private static string Written()
    {
        var lines = new List<string> { "" };
        foreach (var entry in Log)
        {
            if (entry.StartsWith('#'))
            {
                lines.Add(entry);
            }
            else
            {
                lines[^1] = lines[^1].Length == 0 ? entry : lines[^1] + " " + entry;
            }
        }
        return string.Join("\n", lines);
    }
}
