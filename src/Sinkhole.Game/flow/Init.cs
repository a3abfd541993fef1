namespace Sinkhole.Game;

/// <summary>The start-up object that lives for the whole process and starts the analytics service; later copies remove themselves.</summary>
public sealed class Init : Component
{
    public static Init? instant;

    protected override void Start()
    {
        if (!Alive(instant))
        {
            instant = this;
            DontDestroyOnLoad(sceneObject);
        }
        else Destroy(sceneObject); // goes at the end of the frame, so this copy still asks below
        engine.AnalyticsSdk.Initialize();
    }

    protected override void OnDestroy()
    {
        if (instant == this) instant = null;
    }
}
