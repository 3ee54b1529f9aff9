using Quarrant.Engine;

namespace Quarrant.Game.Level;

/// <summary>The tutorial's controller of the level scene, which takes the scene when the tutorial mode is on.</summary>
public interface ITutorialLevelController
{
    bool Enabled { get; set; }
}
