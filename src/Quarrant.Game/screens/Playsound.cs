using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>The click of a screen's buttons, played by the audio source on its own object.</summary>
public sealed class Playsound : Behaviour
{
    /// <summary>Plays the click from its start unless the sound preference is "off" (the rule every sound follows).</summary>
    public void Clicky()
    {
        if (Prefs.GetString(PrefKeys.Audio) == PrefKeys.Off) return;
        GetComponent<AudioSource>()?.Play();
    }
}
