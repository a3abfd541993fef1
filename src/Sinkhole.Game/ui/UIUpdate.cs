using System.Globalization;

namespace Sinkhole.Game;

/// <summary>Which balance a counter shows.</summary>
public enum textEnum { Cubes = 0, Gems = 1 }

/// <summary>
/// A balance counter: when the balance changes it waits <see cref="Delay"/> and then counts from
/// the last shown number to the new balance over one second.
/// </summary>
public sealed class UIUpdate : Component
{
    public textEnum TextType = textEnum.Cubes;
    public TextLabel? Text;
    public float Delay;
    public float Speed = 1f;
    public float d;
    public float t;
    /// <summary>Coins still flying to this counter are not shown yet: the number rises as they land.</summary>
    public SwallowCoinFlight? landing;

    /// <summary>The coin number that counters last finished showing (process-wide).</summary>
    public static int oldvalue;
    /// <summary>The gem number that counters last finished showing (process-wide).</summary>
    public static int oldScore;

    protected override void OnEnable()
    {
        if (TextType == textEnum.Gems) Show(oldScore);
        else if (TextType == textEnum.Cubes) Show(oldvalue);
        d = Delay;
    }

    protected override void Update()
    {
        if (TextType == textEnum.Gems) oldScore = ValueUpdate(GameData.GemsCount, oldScore);
        else if (TextType == textEnum.Cubes) oldvalue = ValueUpdate(GameData.Coins - (landing != null ? landing.inFlight : 0), oldvalue);
    }

    int ValueUpdate(int _NewValue, int value)
    {
        if (_NewValue == value) return _NewValue;
        float dt = engine.Time.deltaTime;
        if (d > 0f)
        {
            d -= dt;
            return value;
        }
        if (t > 1f) return value;
        t += dt;
        Show((int)Mathx.LerpUnclamped(value, _NewValue, Mathx.Clamp01(t * Speed)));
        if (t >= 1f)
        {
            t = 0f;
            Show(_NewValue);
            d = Delay;
            return _NewValue;
        }
        return value;
    }

    // the label is rewritten only when the shown number changes, so a resting counter builds no text
    int _shown = int.MinValue;

    void Show(int n)
    {
        if (Text == null || n == _shown) return;
        _shown = n;
        Numbers.Show(Text, n);
    }
}

/// <summary>The level label: a designer-set text, then the level number with a leading zero below 10.</summary>
public sealed class LevelId_Text : Component
{
    public int offset;
    public string PreString = "";
    public TextLabel? txt;

    protected override void OnEnable()
    {
        int n = GameData.VisibleLevelId + offset + 1;
        if (txt == null) return;
        txt.text = n > 9
            ? PreString + n.ToString(CultureInfo.InvariantCulture)
            : PreString + "0" + n.ToString(CultureInfo.InvariantCulture);
    }
}
