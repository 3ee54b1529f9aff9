using Quarrant.Engine;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Rewards;

/// <summary>Draws a prize capsule in the look of the prize it holds.</summary>
public sealed class CapsuleLook : Behaviour
{
    /// <summary>The capsule's drawing for each crane option.</summary>
    public List<Sprite> looks = new();

    public void Show(int option)
    {
        if (option >= 0 && option < looks.Count && GetComponent<SpriteRenderer>() is { } r) r.Sprite = looks[option];
    }
}
