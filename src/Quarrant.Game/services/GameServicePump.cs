using Quarrant.Engine;

namespace Quarrant.Game.Services;

/// <summary>Hands out the game service's answers from the frame pass, then goes away.</summary>
public sealed class GameServicePump : Behaviour
{
    internal LocalGameService? Service;

    protected override void Update()
    {
        Service?.Deliver();
        if (Service == null || !Service.HasAnswers) Destroy(GameObject);
    }
}
