using System.Numerics;
using Quarrant.Engine.Input;

namespace Quarrant.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by dragging along the control
/// (press, drag, release: the value follows the finger's place across the track) or, while the keyboard
/// focus is on it, with the left and right arrows one <see cref="step"/> at a time and Home and End to the
/// ends. The focus claims those keys only while it is on the slider, so up and down still move it on.
/// With a step every value it takes is a whole number of steps from the least. A fill image and a handle,
/// when given, show the value.
/// </summary>
public sealed class Slider : Selectable, IKeyClaimer
{
    private float _min, _max = 1f, _step, _value;

    /// <summary>Raised with the new value whenever a drag, a key or code changes it (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UiEvent<float> onValueChanged { get; private set; } = new();

    /// <summary>Filled from the left as far as the value goes.</summary>
    public Image? fillImage { get; set; }
    /// <summary>Moved along the track to the value's place (its anchor's X follows the value).</summary>
    public RectTransform? handleRect { get; set; }
    /// <summary>The stretch of screen the finger's place is read across; the slider's own rectangle when not set.</summary>
    public RectTransform? trackRect { get; set; }

    /// <summary>True from a press on the slider until that finger lifts.</summary>
    public bool IsDragging { get; private set; }

    public float minValue
    {
        get => _min;
        set { if (float.IsFinite(value)) { _min = value; Set(_value, notify: true); } }
    }

    public float maxValue
    {
        get => _max;
        set { if (float.IsFinite(value)) { _max = value; Set(_value, notify: true); } }
    }

    /// <summary>The size of one step (0: any value). The arrow keys move by it, or by a tenth of the range without one.</summary>
    public float step
    {
        get => _step;
        set { if (float.IsFinite(value) && value >= 0f) { _step = value; Set(_value, notify: true); } }
    }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value stands from the least (0) to the greatest (1).</summary>
    public float normalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    /// <summary>Sets the value (kept in range and on a step) without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>Moves the value by whole steps (negative: down). Returns whether it changed.</summary>
    public bool Step(int steps)
    {
        var size = _step > 0f ? _step : (_max - _min) / 10f;
        return Set((float)(_value + (double)size * steps), notify: true);
    }

    /// <summary>The value a raw number becomes: within the range, on the nearest step.</summary>
    public float Snap(float v)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_step > 0f)
        {
            // Counted in decimals, as the step is written: nine steps of 0.1 are 0.9 and not the 0.90000004
            // that nine float tenths add up to. Ranges too large for decimals count in doubles.
            if (MathF.Abs(lo) < 1e20f && MathF.Abs(hi) < 1e20f && _step < 1e20f)
            {
                decimal low = (decimal)lo, size = (decimal)_step;
                var k = Math.Round(((decimal)v - low) / size);
                v = (float)Math.Clamp(low + k * size, low, (decimal)hi);
            }
            else
            {
                var k = Math.Round((v - (double)lo) / _step);
                v = (float)Math.Clamp(lo + k * (double)_step, lo, hi);
            }
        }
        return v;
    }

    private bool Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return false;
        v = Snap(v);
        var changed = v != _value;
        _value = v;
        ShowValue();
        if (changed && notify) onValueChanged.Invoke(v);
        return changed;
    }

    private void ShowValue()
    {
        var t = Math.Clamp(normalizedValue, 0f, 1f);
        if (fillImage != null) fillImage.FillAmount = t;
        if (handleRect != null) handleRect.Anchor = new Vector2(t, handleRect.Anchor.Y);
    }

    protected override void Start() => ShowValue();

    // ---------------------------------------------------------------- finger

    internal override void PointerDown(Vector2 screenPoint)
    {
        if (!IsInteractableInHierarchy) return;
        IsDragging = true;
        FollowPointer(screenPoint);
    }

    internal override void PointerDrag(Vector2 screenPoint)
    {
        if (!IsDragging) return;
        if (!IsInteractableInHierarchy)
        {
            IsDragging = false;
            return;
        }
        FollowPointer(screenPoint);
    }

    internal override void PointerUp(Vector2 screenPoint) => IsDragging = false;

    private void FollowPointer(Vector2 p)
    {
        var span = (trackRect ?? GameObject.GetComponent<RectTransform>())?.ScreenRect;
        if (span is not { Width: > 0 } r) return;
        var t = Math.Clamp((p.X - r.X) / r.Width, 0f, 1f);
        Set(_min + (_max - _min) * t, notify: true);
    }

    /// <summary>A press that ends on the slider does nothing more: the value has followed the finger already.</summary>
    internal override void Click() { }

    // ---------------------------------------------------------------- keys

    private bool HasFocus => ReferenceEquals(World.Ui.Focus.Current, this);

    public bool ClaimsKey(Key key) =>
        key is Key.Left or Key.Right or Key.Home or Key.End && IsInteractableInHierarchy && HasFocus;

    /// <summary>A key the focus hands over while it is on the slider: the arrows step, Home and End go to the ends.</summary>
    internal override bool TakeKey(Key key)
    {
        if (!IsInteractableInHierarchy) return false;
        switch (key)
        {
            case Key.Left: Step(-1); return true;
            case Key.Right: Step(1); return true;
            case Key.Home: Set(_min, notify: true); return true;
            case Key.End: Set(_max, notify: true); return true;
            default: return false;
        }
    }

    protected override void OnDisable() => IsDragging = false;

    protected override void OnCloned(Engine.Component original)
    {
        onValueChanged = onValueChanged.Copy();
        IsDragging = false;
    }
}
