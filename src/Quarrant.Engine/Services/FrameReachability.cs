namespace Quarrant.Engine.Services;

/// <summary>
/// The world's view of the network: a frame sees one reachability from its start to its end (what the host's
/// source says as the frame begins), so everything in a frame agrees and a recorded run can be played back
/// with the reachability each of its frames saw. Between frames it reads the source afresh.
/// </summary>
internal sealed class FrameReachability(INetworkReachability source, Func<bool> inFrame) : INetworkReachability
{
    private NetworkReachability _latched = source.Reachability;

    public INetworkReachability Source => source;

    public NetworkReachability Reachability => inFrame() ? _latched : source.Reachability;

    /// <summary>Reads the source for the frame that begins; returns what it read.</summary>
    public NetworkReachability Latch() => _latched = source.Reachability;
}
