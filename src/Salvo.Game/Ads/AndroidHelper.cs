using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The host of the device SDK: makes the SDK object, waits until the player activity exists, tells the SDK
/// to initialise and then raises <see cref="InitFinished"/>, on which the ads manager waits. Lives for the run.
/// </summary>
public class AndroidHelper : Behaviour
{
    public const string SdkClassName = "com.kavo.lumenadsdk.MainActivity";

    /// <summary>The SDK object; every wrapper call goes to it.</summary>
    public JavaObject? sDKJavaObject;

    /// <summary>The current run's helper.</summary>
    public static AndroidHelper? Ins
    {
        get => RunLocals.Get<AndroidHelper>();
        set => RunLocals.Set(value);
    }

    private JavaClass? lumenPlayerClass;
    private JavaObject? context;
    private bool initFinished;

    /// <summary>The SDK object, made with no constructor arguments on first read.</summary>
    public JavaObject GetSDKJavaObject
    {
        get => sDKJavaObject ??= new JavaObject(SdkClassName);
        set => sDKJavaObject = value;
    }

    /// <summary>The engine's player activity class, made on first read.</summary>
    private JavaClass LumenPlayerClass => lumenPlayerClass ??= new JavaClass(JavaBridge.PlayerActivityClass);

    /// <summary>The running activity, once found.</summary>
    public JavaObject? Context
    {
        get => context;
        set => context = value;
    }

    public bool InitFinished
    {
        get => initFinished;
        set => initFinished = value;
    }

    /// <summary>The SDK object of the current host, for the call wrappers; fails while there is none.</summary>
    internal static JavaObject Sdk
        => Ins?.sDKJavaObject ?? throw new InvalidOperationException("The device SDK is not reachable yet: no SDK host or no SDK object.");

    protected override void Awake()
    {
        Ins = this;
    }

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        Init();
    }

    public void Init()
    {
        sDKJavaObject = GetSDKJavaObject;
        StartRoutine(WaitForInitFinished());
    }

    private IEnumerator WaitForInitFinished()
    {
        yield return new WaitUntil(FindActivity);
        if (Context is not null)
        {
            Log.Error("Context != null=================" + Context);
            GetSDKJavaObject.Call("initAdSdk", false);
        }
        else
        {
            Log.Error("Context = null");
        }
        InitFinished = true;
    }

    private bool FindActivity()
    {
        Context = LumenPlayerClass.GetStatic<JavaObject>(JavaBridge.CurrentActivityField);
        if (Context is not null)
        {
            Log.Error("Context != null=================" + Context);
            return true;
        }
        Log.Error("Context = null");
        return false;
    }
}
