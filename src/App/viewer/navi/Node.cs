using KagemiApp.Audio;

namespace KagemiApp.NaviMode;

/// <summary>
/// One step of a tour. Running it clears what the step before left (its zone test, picture, window
/// and narration), moves to its viewpoint, then waits on its action and its view.
/// </summary>
public sealed class Node
{
    public int id;
    public NodeAction? action;
    public NodeTransition? transition;
    public NodeView? view;

    private Node? prev, next;

    /// <summary>The step that runs now; none before a tour's first step and after the tour is left.</summary>
    public static Node? Current { get; internal set; }

    public int Id => id;
    public NodeAction? Action => action;
    public NodeTransition? Transition => transition;
    public NodeView? View => view;
    public Node? Prev => prev;
    public Node? Next => next;

    public void PrevNode(Node? node) => prev = node;
    public void NextNode(Node? node) => next = node;

    public void Run()
    {
        Current?.Leave();
        NaviModeControl.HideImage();
        NaviModeControl.HideText();
        AudioPlayer.StopVOICE();
        Current = this;
        if (transition == null) return;
        view?.Prefetch();
        transition.onCompleted = _ => Arrived();
        transition.Load();
    }

    /// <summary>What the step set going ends: its camera controller goes and its zone test is disarmed.</summary>
    internal void Leave()
    {
        action?.Unload();
        view?.Unload();
    }

    public void OnUpdate()
    {
        if (action != null && action.type != NodeAction.Type.None)
        {
            action.FreeUpdate();
            // The zone ran the next step, or ended the tour.
            if (Current != this) return;
        }
        transition?.OnFrame();
        view?.OnFrame();
    }

    private void Arrived()
    {
        if (Current != this) return;
        if (action != null)
        {
            action.onCompleted = _ => Forward();
            action.Load();
        }
        if (view != null)
        {
            view.onCompleted = forward =>
            {
                if (forward) next?.Run();
                else prev?.Run();
            };
            view.Load();
        }
    }

    // Reaching the last step's zone is its end, as 次へ there would be: the tour finishes in free mode.
    private void Forward()
    {
        if (next != null) next.Run();
        else InGame.ChangeMode(InGame.Mode.Free);
    }
}
