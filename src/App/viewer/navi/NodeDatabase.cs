namespace KagemiApp.NaviMode;

/// <summary>A tour's node file: its steps in tour order, linked to their neighbours by <see cref="Build"/>.</summary>
public sealed class NodeDatabase
{
    public List<Node>? masterData;

    public IReadOnlyList<Node> MasterData => masterData ?? [];

    public void Build()
    {
        var nodes = MasterData;
        for (var i = 0; i < nodes.Count; i++)
        {
            nodes[i].PrevNode(i > 0 ? nodes[i - 1] : null);
            nodes[i].NextNode(i + 1 < nodes.Count ? nodes[i + 1] : null);
        }
    }

    public Node? Find(int id) => MasterData.FirstOrDefault(n => n.Id == id);
}
