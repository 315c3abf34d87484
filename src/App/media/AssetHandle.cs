using System.Runtime.ExceptionServices;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// The load of one asset address: running, or done with its result (none when it failed). Whoever
/// waits on it is called once it is done, or at once when it already is.
/// </summary>
public sealed class AssetHandle(string address)
{
    private List<Action<AssetHandle>>? waiting = [];
    private float progress;

    public string Address { get; } = address;
    public bool IsDone { get; private set; }
    public object? Result { get; private set; }
    public bool IsReleased { get; private set; }

    /// <summary>The part of the completion that getting the bundle stands for; unpacking and decoding make up the rest.</summary>
    internal const float BundleShare = 0.9f;

    /// <summary>The download of the asset's bundle, while one may run.</summary>
    internal DownloadProgress? Download { get; set; }

    /// <summary>
    /// Completion from 0 to 1: the received share of its bundle's bytes up to <see cref="BundleShare"/>,
    /// that share once the bundle is at hand, whole when the asset is ready.
    /// </summary>
    public float PercentComplete => IsDone ? 1f : Math.Max(progress, (Download?.Fraction ?? 0f) * BundleShare);

    /// <summary>Runs <paramref name="action"/> when the load is done; at once when it is done already.</summary>
    public void WhenDone(Action<AssetHandle> action)
    {
        if (IsDone) action(this);
        else (waiting ??= []).Add(action);
    }

    internal void Report(float fraction)
    {
        if (!IsDone) progress = Math.Clamp(fraction, 0f, 1f);
    }

    internal void Complete(object? result)
    {
        if (IsDone) return;
        // A released handle still answers its waiters but keeps nothing alive.
        Result = IsReleased ? null : result;
        IsDone = true;
        Download = null;
        var actions = waiting;
        waiting = null;
        if (actions == null) return;
        // One caller's fault must not keep the others (and the indicator's stop) from their answer.
        ExceptionDispatchInfo? first = null;
        foreach (var a in actions)
        {
            try { a(this); }
            catch (Exception e) { first ??= ExceptionDispatchInfo.Capture(e); }
        }
        first?.Throw();
    }

    internal void Release()
    {
        IsReleased = true;
        Result = null;
    }
}
