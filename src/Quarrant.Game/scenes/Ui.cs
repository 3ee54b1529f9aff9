/*
 * Creates the objects and components that scene builders assemble screens from. Canvas makes the
 * root, and the other control helpers create a child under a given parent, then either position it
 * through Place or stretch it over the parent. Group, Panel, Cover and Canvas return the
 * GameObject, to be used as a parent for more controls, while Label and Button return the
 * component, whose GameObject the caller can still reach. Nothing is kept here between calls; the
 * static vectors are the anchors to pass in.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Scenes;

/// <summary>Short ways for scene builders to put screen controls together.</summary>
public static class Ui
{
    /// <summary>A root for screen controls covering the whole screen.</summary>
    public static GameObject Canvas(World world, string name = "Canvas", int sortingOrder = 0)
    {
        var go = world.CreateObject(name);
        go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        go.AddComponent<RectTransform>(r => r.Stretch = true);
        return go;
    }

    /// <summary>
    /// Anchors are fractions of the parent with y running upwards, and the offset is added from
    /// that point. On a 500 x 700 parent, Top with offset (0, -190) gives (250, 510), so controls
    /// hung from the top need a negative y.
    /// </summary>
    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        // Reuses a RectTransform that is already there, so an object can be placed again without
        // gaining a second one.
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.Anchor = anchor;
        rt.AnchoredPosition = offset;
        rt.Size = size;
        return rt;
    }

    /// <summary>An empty placed object (a group or panel holder).</summary>
    public static GameObject Group(World world, string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = world.CreateObject(name, parent.Transform);
        Place(go, anchor, offset, size);
        return go;
    }

    public static GameObject Panel(World world, string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color, Shape shape = Shape.RoundedRectangle)
    {
        var go = world.CreateObject(name, parent.Transform);
        Place(go, anchor, offset, size);
        go.AddComponent<Image>(i => { i.color = color; i.Shape = shape; });
        return go;
    }

    /// <summary>A panel that covers its parent completely.</summary>
    public static GameObject Cover(World world, string name, GameObject parent, Color color)
    {
        var go = world.CreateObject(name, parent.Transform);
        // Stretches instead of calling Place, so the cover has no size of its own to keep in step
        // with the parent.
        go.AddComponent<RectTransform>(r => r.Stretch = true);
        go.AddComponent<Image>(i => { i.color = color; i.Shape = Shape.Rectangle; });
        return go;
    }

    /// <summary>
    /// A null color means Theme.Text; the fallback is chosen inside because a default argument must
    /// be a compile-time constant.
    /// </summary>
    public static Label Label(World world, string name, GameObject parent, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize = Theme.BodySize, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var go = world.CreateObject(name, parent.Transform);
        Place(go, anchor, offset, size);
        return go.AddComponent<Label>(l =>
        {
            l.text = text;
            l.FontSize = fontSize;
            l.Alignment = align;
            l.color = color ?? Theme.Text;
            l.Bold = bold;
        });
    }

    /// <summary>A button with a centred caption; the caption is a child named "Text".</summary>
    public static Button Button(World world, string name, GameObject parent, string caption, Vector2 anchor, Vector2 offset, Vector2 size,
        Action? onClick = null, Color? color = null, float fontSize = Theme.BodySize, bool isBack = false)
    {
        var go = world.CreateObject(name, parent.Transform);
        Place(go, anchor, offset, size);
        // The background sits on the button's own object and the caption on a child, so
        // recolouring a button means changing this Image and not the Label.
        go.AddComponent<Image>(i => { i.color = color ?? Theme.Button; i.Shape = Shape.RoundedRectangle; i.Roundness = 0.45f; });
        var b = go.AddComponent<Button>(x => x.IsBackButton = isBack);
        // Without a handler the button is still made, and the caller can add listeners to the
        // returned component's onClick later.
        if (onClick != null) b.onClick.AddListener(onClick);
        var text = world.CreateObject("Text", go.Transform);
        text.AddComponent<RectTransform>(r => { r.Stretch = true; r.StretchInset = 6; });
        text.AddComponent<Label>(l => { l.text = caption; l.FontSize = fontSize; l.color = Theme.Text; l.Bold = true; });
        return b;
    }

    /// <summary>The camera every scene draws the world with.</summary>
    public static Camera MainCamera(World world, float orthographicSize = 5f, Color? background = null)
    {
        var go = world.CreateObject("Main Camera");
        go.Tag = Quarrant.Engine.Rendering.Camera.MainCameraTag;
        // Stands back at z = -10, so objects placed nearer zero, such as the tutorial's pointers
        // at z = -3, lie in front of it.
        go.Transform.Position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = orthographicSize;
            c.BackgroundColor = background ?? Theme.Background;
        });
    }

    /// <summary>
    /// Parent fractions for Place: x goes from 0 at the left to 1 at the right, y from 0 at the
    /// bottom to 1 at the top.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
}
