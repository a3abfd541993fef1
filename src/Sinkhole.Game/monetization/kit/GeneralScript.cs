namespace Sinkhole.Game;

/// <summary>The ad kit's exception report: on the desktop a warning in the log, counted for the run report.</summary>
public sealed class GeneralScript : Component
{
    public static GeneralScript? instance;
    public const string FunctionNotSet = "function not set";

    protected override void Awake()
    {
        if (!Alive(instance)) instance = this;
    }

    public void SendExceptionEmail(string exception, string function)
    {
        engine.AdStats.exceptionReports++;
        engine.Log.Warning($"ad kit exception report ({function}): {exception}");
    }

    /// <summary>Passes a caught error to the report, when the kit is there.</summary>
    public static void Report(Exception e) => instance?.SendExceptionEmail(e.Message, FunctionNotSet);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
