using System.Numerics;

namespace Sinkhole.Platform;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
public enum TextAlign { Left, Center, Right }

/// <summary>
/// Something drawn on a canvas. Raycast targets catch the pointer. A graphic with no rectangle of
/// its own and no canvas above it is a world graphic: it is drawn in the level at its object,
/// facing the camera, and sits in the engine's <see cref="Engine.WorldGraphics"/> while enabled.
/// Which of the two it is, is decided when it is enabled.
/// </summary>
public abstract class Graphic : Component, IRegistered
{
    public Color color = Color.White;
    public bool raycastTarget = true;
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{name}' has no RectTransform.");

    /// <summary>Drawn in the level rather than on a canvas.</summary>
    public bool isWorldGraphic => _registrySlot >= 0;

    int _registrySlot = -1;
    int IRegistered.registrySlot { get => _registrySlot; set => _registrySlot = value; }

    protected internal override void OnEnable()
    {
        if (GetComponent<RectTransform>() == null && sceneObject.GetComponentInParent<Canvas>() == null)
            engine.WorldGraphics.Add(this);
    }

    protected internal override void OnDisable() => engine.WorldGraphics.Remove(this);
}

/// <summary>
/// An image: a sprite name (drawn by the host, or a rounded panel when empty), a colour and a fill
/// amount. Outside a canvas it is drawn in the world at its object, facing the camera, and its
/// sizes (<see cref="worldSize"/>, corner radius, outline, shadow) are in world units.
/// </summary>
public sealed class Image : Graphic
{
    public string? sprite;
    /// <summary>Width and height in world units when drawn in the level, times the object's scale.</summary>
    public Vector2 worldSize = new(1f, 1f);
    public FillMethod fillMethod = FillMethod.None;
    public float fillAmount = 1f;
    /// <summary>Radius of the rounded corners, in canvas units; half the height gives a pill.</summary>
    public float cornerRadius = 16f;
    public Color outlineColor = Color.Clear;
    public float outlineWidth;
    /// <summary>A darker band along the bottom edge that makes flat panels look raised.</summary>
    public float shadowDepth;
}

/// <summary>
/// A text label. Outside a canvas it is drawn in the world at its object, facing the camera, sized
/// by its scale. A counter that changes every frame sets its characters with <see cref="SetText"/>,
/// which keeps them in the label's own buffer instead of making a string each time; <see cref="text"/>
/// then makes the string once, when someone reads it. The renderer draws <see cref="chars"/>.
/// </summary>
public sealed class TextLabel : Graphic
{
    string _text = "";
    char[]? _buffer;
    /// <summary>How many of the buffer's characters are the text; -1 while the text is <see cref="_text"/>.</summary>
    int _length = -1;

    public string text
    {
        get
        {
            if (_length >= 0)
            {
                _text = new string(_buffer!, 0, _length);
                _length = -1;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _length = -1;
        }
    }

    /// <summary>The text as characters, without making a string.</summary>
    public ReadOnlySpan<char> chars => _length >= 0 ? _buffer.AsSpan(0, _length) : _text.AsSpan();

    /// <summary>Sets the text from characters, into the label's own buffer (no string is made; the same text again changes nothing).</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(chars)) return;
        if (_buffer == null || _buffer.Length < value.Length) _buffer = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(_buffer);
        _length = value.Length;
    }
    public float fontSize = 32f;
    public TextAlign alignment = TextAlign.Center;
    public bool bold = true;
    public Color outlineColor = Color.Clear;

    public TextLabel() { raycastTarget = false; }
}

/// <summary>
/// A button with a click list and an interactable state. The pointer presses it; so do the keys and
/// the gamepad once the focus is on it (<see cref="UIEventSystem"/>), and Enter presses the button
/// of the open screen marked <see cref="DefaultButton"/>, Esc the one marked <see cref="CancelButton"/>.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly EventList onClick = new();
    public bool interactable = true;
    /// <summary>The focus can move to it with the keys and the gamepad (off for buttons of the play view, which have keys of their own).</summary>
    public bool navigable = true;
    bool _held;
    double _keyPressUntil;

    /// <summary>Held down right now, or just pressed with a key (for the pressed look).</summary>
    public bool pressed => _held || (_keyPressUntil > 0 && engine.Time.realtimeSinceStartup < _keyPressUntil);
    /// <summary>The mouse is over it (for the hover look).</summary>
    public bool hovered { get; internal set; }
    public int ClickCount { get; private set; }

    public void OnPointerDown(PointerEvent e) { if (interactable) _held = true; }
    public void OnPointerUp(PointerEvent e) => _held = false;

    public void OnPointerClick(PointerEvent e)
    {
        if (!interactable || !isActiveAndEnabled) return;
        ClickCount++;
        onClick.Invoke(engine.Log);
    }

    /// <summary>What a click does, for scripts and tests.</summary>
    public void Click() => OnPointerClick(default);

    /// <summary>A press from the keys or the gamepad: the click, and the pressed look for a moment.</summary>
    public void KeyPress()
    {
        if (!interactable || !isActiveAndEnabled) return;
        _keyPressUntil = engine.Time.realtimeSinceStartup + 0.12;
        Click();
    }

    /// <summary>Marks this button as its screen's main one (Enter, Space, a gamepad's A).</summary>
    public Button AsDefault()
    {
        if (GetComponent<DefaultButton>() == null) AddComponent<DefaultButton>();
        return this;
    }

    /// <summary>Marks this button as its screen's way back or out (Esc, a gamepad's B).</summary>
    public Button AsCancel()
    {
        if (GetComponent<CancelButton>() == null) AddComponent<CancelButton>();
        return this;
    }

    protected internal override void OnDisable()
    {
        _held = false;
        hovered = false;
        _keyPressUntil = 0;
    }
}

/// <summary>Marks the main button of a screen or panel: Enter, Space and a gamepad's A press it when the focus is on no other button.</summary>
public sealed class DefaultButton : Component { }

/// <summary>Marks the button that closes a panel or goes back: Esc and a gamepad's B press it.</summary>
public sealed class CancelButton : Component { }
