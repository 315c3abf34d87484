using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class TMPLinkListener
{
    /// <summary>The listeners of a link tap, each given the link's id. A cloned text starts with none.</summary>
    public sealed class LinkClickEvent : IFreshOnClone
    {
        private readonly List<Action<string>> listeners = new();

        public int Count => listeners.Count;
        public void AddListener(Action<string> listener) => listeners.Add(listener);
        public void RemoveListener(Action<string> listener) => listeners.Remove(listener);
        public void RemoveAllListeners() => listeners.Clear();

        public void Invoke(string id)
        {
            foreach (var l in listeners.ToArray()) l(id);
        }

        public object CloneFresh() => new LinkClickEvent();
    }
}
