using Quarrant.Engine.Input;
using Quarrant.Engine.UI;

namespace Quarrant.Engine;

public sealed partial class World
{
    private const int MaxFixedStepsPerFrame = 8;

    /// <summary>
    /// Runs one frame: fixed steps, input and screen controls, Start, Update, timed routines and tweens,
    /// LateUpdate, the GUI pass, then the end of the frame (destroys and scene changes).
    /// </summary>
    public void Frame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        Time.unscaledDeltaTime = realDelta;
        Time.RealtimeAsDouble += realDelta;
        var gameDelta = Math.Min(realDelta, Time.maximumDeltaTime) * Time.timeScale;

        // Fixed steps see the fixed step as their frame time.
        _fixedAccumulator += gameDelta;
        var steps = 0;
        while (_fixedAccumulator >= Time.fixedDeltaTime && Time.fixedDeltaTime > 0)
        {
            _fixedAccumulator -= Time.fixedDeltaTime;
            if (steps++ >= MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            Time.FixedTimeAsDouble += Time.fixedDeltaTime;
            Time.deltaTime = Time.fixedDeltaTime;
            Time.InFixedStep = true;
            RunPass(Pass.Fixed);
            foreach (var rb in _bodies)
                if (rb.IsActiveAndEnabled) rb.Step(Time.fixedDeltaTime);
            Time.InFixedStep = false;
            Scheduler.RunFixedPass();
        }

        Time.TimeAsDouble += gameDelta;
        Time.deltaTime = gameDelta;

        Input.BeginFrame();
        RunUiEvents();
        RunStarts();
        RunPass(Pass.Update);
        Scheduler.RunFramePass();
        Tweens.Step();
        RunPass(Pass.Late);
        Audio.Update();
        RunPass(Pass.Gui);
        Scheduler.RunEndOfFramePass();
        EndOfFrame();
        Time.frameCount++;
    }

    private enum Pass { Fixed, Update, Late, Gui }

    private void RunStarts()
    {
        var n = _behaviours.Count;
        for (var i = 0; i < n && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.Running || b.Started || b.Destroyed) continue;
            b.Started = true;
            try { b.CallStart(); }
            catch (Exception e) { Report(b, "Start", e); }
        }
    }

    private void RunPass(Pass pass)
    {
        // Behaviours added during the pass wait for the next frame.
        var n = _behaviours.Count;
        for (var i = 0; i < n && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.Running || b.Destroyed) continue;
            try
            {
                switch (pass)
                {
                    case Pass.Update:
                        if (b.HasUpdate && b.Started) b.CallUpdate();
                        break;
                    case Pass.Fixed:
                        if (b.HasFixedUpdate && b.Started) b.CallFixedUpdate();
                        break;
                    case Pass.Late:
                        if (b.HasLateUpdate && b.Started) b.CallLateUpdate();
                        break;
                    case Pass.Gui:
                        if (b.HasGui && b.Started) b.CallOnGUI();
                        break;
                }
            }
            catch (Exception e)
            {
                Report(b, pass.ToString(), e);
            }
        }
    }

    private void Report(Behaviour b, string hook, Exception e)
    {
        ErrorCount++;
        Log.Error($"{b.GetType().Name}.{hook} on '{b.GameObject.Name}' failed: {e}");
    }

    private void EndOfFrame()
    {
        if (_destroyQueue.Count > 0)
        {
            var now = Time.TimeAsDouble;
            var any = false;
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                var (obj, due) = _destroyQueue[i];
                if (obj.IsDestroyed) { any = true; continue; }
                if (due <= now)
                {
                    DestroyNow(obj);
                    any = true;
                }
            }
            if (any) _destroyQueue.RemoveAll(d => d.obj.IsDestroyed);
        }
        if (_structureDirty)
        {
            Compact();
            _structureDirty = false;
        }
        Scenes.EndOfFrame();
    }

    // ---------------------------------------------------------------- screen controls

    private readonly Dictionary<int, Selectable> _pressed = new();
    private readonly List<Graphic> _uiOrder = new();

    /// <summary>Every active screen control graphic in drawing order (first drawn first).</summary>
    public IReadOnlyList<Graphic> UiDrawList()
    {
        // Order can change with activity and re-parenting, so it is rebuilt on every call; it is cheap.
        _uiOrder.Clear();
        _rootScratch.Clear();
        foreach (var o in _objects)
            if (o.Transform.Parent == null && !o.IsDestroyed && o.ActiveInHierarchy) _rootScratch.Add(o);
        _rootScratch.Sort(CompareRoots);
        foreach (var r in _rootScratch) CollectUi(r);
        return _uiOrder;
    }

    private readonly List<GameObject> _rootScratch = new();

    private static int CompareRoots(GameObject a, GameObject b)
    {
        var ca = a.GetComponent<Canvas>()?.SortingOrder ?? 0;
        var cb = b.GetComponent<Canvas>()?.SortingOrder ?? 0;
        return ca != cb ? ca.CompareTo(cb) : a.Id.CompareTo(b.Id);
    }

    // Indexed loops: a foreach over the read-only lists would allocate an enumerator per object per frame.
    private void CollectUi(GameObject go)
    {
        if (!go.ActiveSelf) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) _uiOrder.Add(g);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectUi(children[i].GameObject);
    }

    /// <summary>The topmost control under a screen point that catches touches, if any.</summary>
    public Graphic? RaycastUi(System.Numerics.Vector2 screenPoint)
    {
        var list = UiDrawList();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!g.RaycastTarget || !BlocksRaycasts(g)) continue;
            var rt = g.GameObject.GetComponent<RectTransform>();
            if (rt != null && rt.ScreenRect.Contains(screenPoint)) return g;
        }
        return null;
    }

    private static bool BlocksRaycasts(Graphic g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
            foreach (var cg in t.GameObject.GetComponents<CanvasGroup>())
                if (cg.IsActiveAndEnabled && !cg.blocksRaycasts) return false;
        return true;
    }

    /// <summary>True when a touch at this point lands on a screen control.</summary>
    public bool IsPointerOverUi(System.Numerics.Vector2 screenPoint) => RaycastUi(screenPoint) != null;

    private void RunUiEvents()
    {
        var touches = Input.Touches;
        if (touches.Count > 0)
        {
            for (var i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                switch (t.Phase)
                {
                    case TouchPhase.Began:
                    {
                        var sel = RaycastUi(t.Position)?.GetComponentInParent<Selectable>();
                        foreach (var f in FindObjectsOfType<InputField>())
                            if (f != sel) f.isFocused = false;
                        if (sel != null && sel.IsInteractableInHierarchy)
                        {
                            _pressed[t.FingerId] = sel;
                            sel.IsPressed = true;
                        }
                        break;
                    }
                    case TouchPhase.Ended:
                        if (_pressed.Remove(t.FingerId, out var pressed))
                        {
                            pressed.IsPressed = false;
                            var under = RaycastUi(t.Position)?.GetComponentInParent<Selectable>();
                            if (under == pressed && pressed.IsInteractableInHierarchy && !pressed.GameObject.IsDestroyed)
                                ClickSafely(pressed);
                        }
                        break;
                    case TouchPhase.Canceled:
                        if (_pressed.Remove(t.FingerId, out var cancelled)) cancelled.IsPressed = false;
                        break;
                }
            }
        }
        if (Input.GetKeyDown(Key.Escape)) PressBackButton();
    }

    /// <summary>Clicks the topmost active back button of the screen, if there is one. Returns whether one was pressed.</summary>
    public bool PressBackButton()
    {
        var list = UiDrawList();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var b = list[i].GetComponentInParent<Button>();
            if (b is { IsBackButton: true } && b.IsInteractableInHierarchy && BlocksRaycasts(list[i]))
            {
                ClickSafely(b);
                return true;
            }
        }
        return false;
    }

    private void ClickSafely(Selectable s)
    {
        try { s.Click(); }
        catch (Exception e) { Report(s, "Click", e); }
    }
}
