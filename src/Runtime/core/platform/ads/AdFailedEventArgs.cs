namespace Duskride.Runtime;

/// <summary>An ad failed to load or to show; the message is the network's own.</summary>
public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
