using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>The click of a screen's buttons, played by the audio source on its own object.</summary>
public sealed class Playsound : Behaviour
{
    /// <summary>Plays the click from its start when the sound preference is "on"; otherwise nothing.</summary>
    public void Clicky()
    {
        if (Prefs.GetString(PrefKeys.Audio) != PrefKeys.On) return;
        GetComponent<AudioSource>()?.Play();
    }
}
