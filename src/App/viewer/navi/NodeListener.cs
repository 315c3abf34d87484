namespace KagemiApp.NaviMode;

/// <summary>What a node's behaviour tells its node when its part is done: the argument says forward (true) or back (false).</summary>
public abstract class NodeListener
{
    public Action<bool>? onCompleted;

    protected void Complete(bool forward) => onCompleted?.Invoke(forward);
}
