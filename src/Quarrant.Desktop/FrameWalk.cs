using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Camera = Quarrant.Engine.Rendering.Camera;
using Image = Quarrant.Engine.UI.Image;

namespace Quarrant.Desktop;

/// <summary>
/// One walk over a world a frame, yielding what it draws as commands in drawing order: the world's
/// sprites (by sorting order, then farther first, then creation order) through the main camera, then the
/// screen controls in the order the UI draws them. It goes through the world's own lists of sprite
/// renderers and text fields rather than every object. Nothing is allocated once the lists have grown.
/// </summary>
internal sealed class FrameWalk
{
    public enum Kind : byte
    {
        /// <summary>A sprite in the world: <see cref="Command.Renderer"/> at <see cref="Command.Center"/>.</summary>
        Sprite,
        /// <summary>A control's image in <see cref="Command.Rect"/>, shaded as <see cref="Command.Look"/> says.</summary>
        Image,
        /// <summary>A control's label in <see cref="Command.Rect"/>; <see cref="Command.Field"/> is the text field it shows, if any.</summary>
        Label,
        /// <summary>A text field with no label of its own, which writes its text itself.</summary>
        BareField,
    }

    public struct Command
    {
        public Kind Kind;
        public SpriteRenderer? Renderer;
        public Graphic? Graphic;
        public InputField? Field;
        public ScreenRect Rect;
        /// <summary>A sprite's centre in logical screen points (y up), its logical pixels per sprite unit, and its turn in degrees.</summary>
        public Vector2 Center, Scale;
        public float Rotation;
        /// <summary>How a control's state shades its image.</summary>
        public SpriteLook Look;
    }

    private struct SpriteOrder
    {
        public SpriteRenderer Renderer;
        public int Order;
        public float Z;
        public long Id;
        public int Index;
    }

    private SpriteOrder[] _sprites = new SpriteOrder[128];
    private int _spriteCount;
    private Command[] _commands = new Command[256];
    private int _count;
    private readonly Dictionary<Label, InputField> _fieldLabels = new();
    private readonly Dictionary<GameObject, InputField> _bareFields = new();

    public Camera? Camera { get; private set; }
    public int Count => _count;
    public ref Command this[int index] => ref _commands[index];

    /// <param name="shownAs">When the world is shown beneath another: how, with the controls it leaves unseen.</param>
    public void Run(World world, BeneathView? shownAs = null)
    {
        _count = 0;
        _spriteCount = 0;
        _fieldLabels.Clear();
        _bareFields.Clear();
        Camera = world.MainCamera;
        if (Camera != null)
            foreach (var r in world.Components<SpriteRenderer>())
            {
                if (r is not { IsActiveAndEnabled: true, Sprite: not null } || !r.GameObject.ActiveInHierarchy) continue;
                if (_spriteCount == _sprites.Length) Array.Resize(ref _sprites, _sprites.Length * 2);
                _sprites[_spriteCount] = new SpriteOrder { Renderer = r, Order = r.SortingOrder, Z = r.Transform.Position.Z, Id = r.GameObject.Id, Index = _spriteCount };
                _spriteCount++;
            }
        foreach (var field in world.Components<InputField>())
        {
            if (!field.Exists() || !field.GameObject.ActiveInHierarchy) continue;
            if (field.TextComponent != null) _fieldLabels[field.TextComponent] = field;
            else _bareFields[field.GameObject] = field;
        }
        AddSprites();
        AddControls(world, shownAs);
    }

    private void AddSprites()
    {
        if (Camera == null || _spriteCount == 0) return;
        _sprites.AsSpan(0, _spriteCount).Sort(static (a, b) => CompareSprites(in a, in b));
        var ppu = Camera.PixelsPerUnit;
        for (var i = 0; i < _spriteCount; i++)
        {
            var r = _sprites[i].Renderer;
            var t = r.Transform;
            var scale = t.LossyScale;
            ref var c = ref Add(Kind.Sprite);
            c.Renderer = r;
            c.Center = Camera.WorldToScreenPoint(t.Position);
            c.Scale = new Vector2(scale.X, scale.Y) * ppu;
            c.Rotation = t.Rotation;
        }
    }

    /// <summary>Sorting order first, then farther (larger z) first, then creation order.</summary>
    private static int CompareSprites(in SpriteOrder a, in SpriteOrder b)
    {
        var c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        if (c != 0) return c;
        c = a.Id.CompareTo(b.Id);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    /// <summary>The screen controls in the order the UI draws them (the focus ring is shown only over those).</summary>
    public IReadOnlyList<Graphic> Controls { get; private set; } = Array.Empty<Graphic>();

    private readonly List<Graphic> _seen = new();

    private void AddControls(World world, BeneathView? shownAs)
    {
        var list = world.Ui.DrawList();
        if (shownAs is { Unseen.Count: > 0 })
        {
            // Left out of the list the focus ring is drawn over too, so no ring shows round a control not drawn.
            _seen.Clear();
            for (var i = 0; i < list.Count; i++)
                if (!shownAs.IsUnseen(list[i])) _seen.Add(list[i]);
            list = _seen;
        }
        Controls = list;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            var rt = g.GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var rect = rt.ScreenRect;
            if (!(rect.Width > 0 && rect.Height > 0)) continue;
            switch (g)
            {
                case Image:
                    Add(Kind.Image, g, rect).Look = ControlPainter.LookOf(g);
                    break;
                case Label label:
                    Add(Kind.Label, g, rect).Field = _fieldLabels.GetValueOrDefault(label);
                    break;
            }
            if (_bareFields.Count > 0 && _bareFields.TryGetValue(g.GameObject, out var bare)) Add(Kind.BareField, g, rect).Field = bare;
        }
    }

    private ref Command Add(Kind kind, Graphic? graphic = null, ScreenRect rect = default)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c = new Command { Kind = kind, Graphic = graphic, Rect = rect };
        return ref c;
    }
}
