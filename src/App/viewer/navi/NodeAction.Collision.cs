using System.Numerics;

namespace KagemiApp.NaviMode;

public sealed partial class NodeAction
{
    /// <summary>The zone, two corners as texts of three numbers; only x and z count, at any height.</summary>
    public sealed class Collision
    {
        public string min = "";
        public string max = "";

        private bool initialized;

        public Vector3 Min { get; private set; }
        public Vector3 Max { get; private set; }

        public void Initialize()
        {
            if (initialized) return;
            initialized = true;
            Min = NodeVector.Parse(min);
            Max = NodeVector.Parse(max);
            min = max = "";
        }

        public bool IsReadable => NodeVector.TryParse(min, out _) && NodeVector.TryParse(max, out _);
    }
}
