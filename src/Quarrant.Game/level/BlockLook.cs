using Quarrant.Engine;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Level;

/// <summary>
/// Changes a block's drawing with its tag: a sleeping professor looks asleep, and a mystery block shows the
/// digit it revealed.
/// </summary>
public sealed class BlockLook : Behaviour
{
    public Sprite? normal;
    public Sprite? sleeping;
    /// <summary>Drawings of the digits 0 to 9, for a block whose tag became a number.</summary>
    public Sprite?[] digits = Array.Empty<Sprite?>();

    private string _seenTag = "";

    protected override void LateUpdate()
    {
        var tag = GameObject.Tag;
        if (ReferenceEquals(tag, _seenTag) || tag == _seenTag) return;
        _seenTag = tag;
        var r = GetComponent<SpriteRenderer>();
        if (r == null) return;
        if (tag == BlockTags.ProfessorSleeping && sleeping != null) r.Sprite = sleeping;
        else if (tag.Length == 1 && char.IsAsciiDigit(tag[0]) && tag[0] - '0' < digits.Length && digits[tag[0] - '0'] is { } d) r.Sprite = d;
        else if (normal != null) r.Sprite = normal;
    }
}
