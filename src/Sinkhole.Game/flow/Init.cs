namespace Sinkhole.Game;

/// <summary>The start-up object that lives for the whole process and starts the analytics service; later copies remove themselves.</summary>
public sealed class Init : Component
{
    public static Init? instant;
    /// <summary>Real seconds the analytics service takes to fetch this session's remote configuration.</summary>
    public float remoteConfigSeconds;

    protected override void Start()
    {
        if (!Alive(instant))
        {
            instant = this;
            DontDestroyOnLoad(sceneObject);
        }
        else Destroy(sceneObject); // goes at the end of the frame, so this copy still asks below
        engine.AnalyticsSdk.Initialize(remoteConfigSeconds);
    }

    protected override void OnDestroy()
    {
        if (instant == this) instant = null;
    }
}
