using System.Numerics;
using Quarrant.Engine.Input;

namespace Quarrant.Engine.UI;

/// <summary>
/// The world's screen controls: the order they are drawn in, which one a touch lands on, the presses of
/// buttons and toggles, the drags of sliders, the back button (Esc) and the keyboard focus (<see cref="Focus"/>). The world
/// runs <see cref="RunEvents"/> once a frame, right after the frame's input is read.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly Dictionary<int, Selectable> _pressed = new();
    private readonly List<Graphic> _drawList = new();
    private readonly List<GameObject> _rootScratch = new();

    internal UiSystem(World world)
    {
        _world = world;
        Focus = new KeyboardFocus(world, this);
    }

    /// <summary>Tab, Shift+Tab and the arrow keys move it; Enter or Space press the control it is on.</summary>
    public KeyboardFocus Focus { get; }

    /// <summary>Every active screen control graphic in drawing order (first drawn first).</summary>
    public IReadOnlyList<Graphic> DrawList()
    {
        // Order can change with activity and re-parenting, so it is rebuilt on every call; it is cheap.
        CollectDrawList(_drawList);
        return _drawList;
    }

    /// <summary>Fills <paramref name="into"/> with the draw list (canvases in sorting order, then creation order).</summary>
    internal void CollectDrawList(List<Graphic> into)
    {
        into.Clear();
        _rootScratch.Clear();
        var roots = _world.Registry.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var o = roots[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy) _rootScratch.Add(o);
        }
        _rootScratch.Sort(RootOrder);
        foreach (var r in _rootScratch) Collect(r, into);
    }

    private static readonly Comparison<GameObject> RootOrder = CompareRoots;

    private static int CompareRoots(GameObject a, GameObject b)
    {
        var ca = a.GetComponent<Canvas>()?.SortingOrder ?? 0;
        var cb = b.GetComponent<Canvas>()?.SortingOrder ?? 0;
        return ca != cb ? ca.CompareTo(cb) : a.Id.CompareTo(b.Id);
    }

    private static void Collect(GameObject go, List<Graphic> into)
    {
        if (!go.ActiveSelf) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    /// <summary>On a live, active object and not removed from it.</summary>
    internal static bool IsLive(Behaviour b) => !b.IsRemoved && !b.GameObject.IsDestroyed && b.GameObject.ActiveInHierarchy;

    /// <summary>The topmost control under a screen point that catches touches, if any.</summary>
    public Graphic? Raycast(Vector2 screenPoint) => Raycast(DrawList(), screenPoint);

    internal static Graphic? Raycast(IReadOnlyList<Graphic> drawList, Vector2 screenPoint)
    {
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (!g.RaycastTarget || !BlocksRaycasts(g)) continue;
            var rt = g.GameObject.GetComponent<RectTransform>();
            if (rt != null && rt.ScreenRect.Contains(screenPoint)) return g;
        }
        return null;
    }

    /// <summary>True when a touch at this point lands on a screen control.</summary>
    public bool IsPointerOver(Vector2 screenPoint) => Raycast(screenPoint) != null;

    internal static bool BlocksRaycasts(Graphic g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true, blocksRaycasts: false }) return false;
        }
        return true;
    }

    /// <summary>Touches on controls, then the keyboard focus keys, then Esc.</summary>
    internal void RunEvents()
    {
        var input = _world.Input;
        var touches = input.Touches;
        if (touches.Count > 0)
        {
            for (var i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                switch (t.Phase)
                {
                    case TouchPhase.Began:
                    {
                        var sel = Raycast(t.Position)?.GetComponentInParent<Selectable>();
                        foreach (var f in _world.Components<InputField>())
                            if (f != sel && IsLive(f)) f.isFocused = false;
                        Focus.OnPointerDown(sel);
                        if (sel != null && sel.IsInteractableInHierarchy)
                        {
                            _pressed[t.FingerId] = sel;
                            sel.IsPressed = true;
                            Pointer(sel, PointerStage.Down, t.Position);
                        }
                        break;
                    }
                    case TouchPhase.Moved:
                        if (_pressed.TryGetValue(t.FingerId, out var dragged) && !dragged.GameObject.IsDestroyed)
                            Pointer(dragged, PointerStage.Drag, t.Position);
                        break;
                    case TouchPhase.Ended:
                        if (_pressed.Remove(t.FingerId, out var pressed))
                        {
                            pressed.IsPressed = false;
                            if (!pressed.GameObject.IsDestroyed) Pointer(pressed, PointerStage.Up, t.Position);
                            var under = Raycast(t.Position)?.GetComponentInParent<Selectable>();
                            if (under == pressed && pressed.IsInteractableInHierarchy && !pressed.GameObject.IsDestroyed)
                                Press(pressed);
                        }
                        break;
                    case TouchPhase.Canceled:
                        if (_pressed.Remove(t.FingerId, out var cancelled))
                        {
                            cancelled.IsPressed = false;
                            if (!cancelled.GameObject.IsDestroyed) Pointer(cancelled, PointerStage.Up, t.Position);
                        }
                        break;
                }
            }
        }
        Focus.RunKeys();
        if (input.GetKeyDown(Key.Escape)) PressBackButton();
    }

    /// <summary>Clicks the topmost active back button of the screen, if there is one. Returns whether one was pressed.</summary>
    public bool PressBackButton()
    {
        var list = DrawList();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var b = list[i].GetComponentInParent<Button>();
            if (b is { IsBackButton: true } && b.IsInteractableInHierarchy && BlocksRaycasts(list[i]))
            {
                Press(b);
                return true;
            }
        }
        return false;
    }

    private enum PointerStage { Down, Drag, Up }

    /// <summary>Tells the control a touch that went down on it went down, moved or lifted; a listener that throws is logged and counted.</summary>
    private void Pointer(Selectable s, PointerStage stage, Vector2 at)
    {
        try
        {
            switch (stage)
            {
                case PointerStage.Down: s.PointerDown(at); break;
                case PointerStage.Drag: s.PointerDrag(at); break;
                default: s.PointerUp(at); break;
            }
        }
        catch (Exception e)
        {
            _world.ReportFault(s, "Pointer" + stage, e);
        }
    }

    /// <summary>Presses a control as a click would; a listener that throws is logged and counted.</summary>
    internal void Press(Selectable s)
    {
        try { s.Click(); }
        catch (Exception e) { _world.ReportFault(s, "Click", e); }
    }
}
