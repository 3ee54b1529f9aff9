/*
 * Describes reachability through an interface, with an implementation whose value can be set while
 * running.
 */
namespace Quarrant.Engine.Services;

/// <summary>
/// InputTape casts recorded codes to these members, so their order matters.
/// </summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>How the machine reaches the internet.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}

public sealed class FixedReachability(NetworkReachability value) : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = value;
}
