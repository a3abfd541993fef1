namespace Sinkhole.Game;

/// <summary>
/// Tells the player when their progress is at risk: a pill that stays while the preference store
/// cannot write (the game plays on from memory and keeps trying), and, once per run, a note that
/// the saved progress could not be read and the game started from the defaults.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string CannotSave = "PROGRESS CAN'T BE SAVED NOW";
    public const string StartedFresh = "SAVE DAMAGED: STARTED FRESH";
    /// <summary>How long the started-fresh note stays, in real seconds.</summary>
    public float freshNoteSeconds = 6f;

    public SceneObject? pill;
    public TextLabel? label;

    double _freshUntil = -1;

    protected override void Start()
    {
        // in one scene only, not again after every load
        var session = engine.Session;
        if (engine.Prefs.SetAsidePath != null && !session.FreshNoteShown)
        {
            session.FreshNoteShown = true;
            _freshUntil = engine.Time.unscaledTime + freshNoteSeconds;
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (pill == null || label == null) return;
        bool failing = !engine.Prefs.IsSaving;
        bool fresh = engine.Time.unscaledTime < _freshUntil;
        if (failing) label.text = CannotSave;
        else if (fresh) label.text = StartedFresh;
        if (pill.activeSelf != (failing || fresh)) pill.SetActive(failing || fresh);
    }
}
