using Quarrant.Engine;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Screens;

/// <summary>Shows that something is loading: the caption's dots count up and the ring of dots turns, in real time.</summary>
public sealed class LoadingIndicator : Behaviour
{
    public Label? caption;
    public Image[] dots = Array.Empty<Image>();
    public string baseText = "Loading";

    private int _shownStep = -1;

    protected override void Update()
    {
        var t = Time.realtimeSinceStartup;
        var step = (int)(t * 3f) % 4;
        if (caption != null && step != _shownStep)
        {
            caption.text = baseText + new string('.', step);
            _shownStep = step;
        }
        if (dots.Length == 0) return;
        var lead = (int)(t * 10f) % dots.Length;
        for (var i = 0; i < dots.Length; i++)
        {
            var age = (lead - i + dots.Length) % dots.Length;
            var c = dots[i].color;
            dots[i].color = c.WithAlpha(1f - age / (float)dots.Length * 0.85f);
        }
    }
}
