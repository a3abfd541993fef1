namespace Sinkhole.Game;

/// <summary>
/// The level's progress in the HUD: a bar filled by the pads paid of the pads in the level, with
/// the count beside it and the landmark's icon at its end, where the last pad leads.
/// </summary>
public sealed class LevelProgress : Component
{
    public Image? fill;
    public TextLabel? count;
    /// <summary>The landmark's icon at the bar's end; its sprite follows the level's look.</summary>
    public Image? landmark;

    int _paid = -1, _total = -1;
    LevelBuilder.Built? _level;

    /// <summary>Pads paid and pads in the level, as the bar shows them.</summary>
    public (int paid, int total) shown => (_paid, _total);

    protected override void OnEnable() => _paid = _total = -1;

    protected override void Update()
    {
        var entry = GameManager.instance?.ShownLevel;
        var built = entry?.built;
        if (built == null) return;
        if (!ReferenceEquals(built, _level))
        {
            _level = built;
            _paid = -1;
            if (landmark != null) landmark.sprite = entry!.data?.Theme.LandmarkIcon ?? "star";
        }
        var pads = built.Pads;
        int paid = 0;
        for (int i = 0; i < pads.Count; i++) if (pads[i].data.getUnlock_status()) paid++;
        if (paid == _paid && pads.Count == _total) return;
        _paid = paid;
        _total = pads.Count;
        if (fill != null) fill.fillAmount = _total > 0 ? (float)_paid / _total : 0f;
        if (count != null) Numbers.ShowOf(count, _paid, _total);
    }
}
