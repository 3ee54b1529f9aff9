using Quarrant.Engine.Services;

namespace Quarrant.Hosting;

/// <summary>Runs without a window open no browser: the addresses asked for are logged and kept (for tests and automation).</summary>
public sealed class RecordingUrlOpener(ILog log) : IUrlOpener
{
    private readonly List<Uri> _opened = new();

    public IReadOnlyList<Uri> Opened => _opened;

    public bool Open(Uri address)
    {
        if (address == null || !WebAddress.TryParse(address.AbsoluteUri, out var checkedAddress)) return false;
        _opened.Add(checkedAddress);
        log.Line("Web page asked for (no browser without a window): " + checkedAddress.AbsoluteUri);
        return true;
    }
}
