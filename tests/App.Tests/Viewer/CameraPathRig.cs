using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kagemi.Engine;
using KagemiApp.FreeMode;
using KagemiApp.Tests.Assets;

namespace KagemiApp.Tests.Viewer;

/// <summary>
/// The loader and busy overlay of <see cref="ContentRig"/> with a catalog of the built content's
/// camera paths and free-mode data sets (the builder's own bundles, as the content server has them),
/// plus a bundle of faulty path files; a camera looking straight down at the sword on its stand, as
/// the viewing scene places it.
/// </summary>
internal sealed class CameraPathRig : IDisposable
{
    public const int Sword = 1001;
    /// <summary>Asset ids of path files made here: none at all, both path ends at z 0, limits the wrong way round, not JSON.</summary>
    public const int NoPath = 9000, FlatPath = 9001, ReversedLimits = 9002, BrokenPath = 9003;

    public const string FlatPathJson = "{\"camera_point\":{\"init\":0.3,\"near_limit\":0.05,\"t_init\":0.5,\"top\":[0,0,0],\"middle\":[0.01,0,0],\"bottom\":[0,0,0]}}";
    public const string ReversedLimitsJson = "{\"camera_point\":{\"init\":0.05,\"near_limit\":0.3,\"t_init\":0.3,\"top\":[0,0,0.7],\"middle\":[0,0,0.3],\"bottom\":[0,0,-0.2]}}";

    private const string EdgeBundlePath = "/asset-bundle/Android/bundles/viewer_edges.bundle";

    public ContentRig Content { get; } = new();
    public HeadlessHost Host => Content.Host;
    public Camera Camera { get; }
    public SetFreeModeData FreeData { get; }
    private int assetId = Sword;

    public CameraPathRig()
    {
        ServeCatalog();
        Assert.True(Content.LoadCatalog(), "the catalog did not load: build the content first (bash scripts/setup.sh)");
        SetFreeModeData? data = null;
        var answered = false;
        SetFreeModeData.Load(Sword, d => (answered, data) = (true, d));
        Content.StepUntil(() => answered, "the free-mode data set");
        FreeData = data ?? throw new InvalidOperationException("The built content has no free-mode data set for 1001.");

        var eye = new GameObject("ViewerCamera");
        Camera = eye.AddComponent<Camera>();
        // Straight down at the stand, the tip toward the top of the screen and the edge to the right.
        eye.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        CameraControl.CurrentCamera = () => Camera;
        CameraControl.CurrentAssetId = () => assetId;
    }

    /// <summary>Opens free mode's camera on a sword and waits until its path has arrived (or is known missing).</summary>
    /// <param name="bladeOffset">Moves the blade line the camera keeps in view away from the sword.</param>
    public (CameraControl Control, FreeModeProbe Free) Open(int asset = Sword, bool freeMode = true, Vector3 bladeOffset = default)
    {
        assetId = asset;
        var o = new GameObject("FreeMode");
        var free = freeMode ? o.AddComponent<FreeModeProbe>() : null;
        free?.Show(FreeData);
        if (free != null) free.Offset = bladeOffset;
        var control = o.AddComponent<CameraControl>();
        Content.StepUntil(() => control.IsLoaded || control.PathMissing, $"the camera path of {asset}");
        return (control, free!);
    }

    private void ServeCatalog()
    {
        var root = ContentRoot();
        var catalog = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "catalog_1.0.0.json")))!.AsObject();
        var keep = new HashSet<string>();
        var assets = new JsonArray();
        foreach (var a in catalog["assets"]!.AsArray())
        {
            var address = a!["address"]!.GetValue<string>();
            if (!address.EndsWith("/Components/dataset") && !address.EndsWith("/Free/freemodedataset")) continue;
            keep.Add(a["bundle"]!.GetValue<string>());
            assets.Add(a.DeepClone());
        }
        var bundles = new JsonArray();
        foreach (var b in catalog["bundles"]!.AsArray())
        {
            if (!keep.Contains(b!["name"]!.GetValue<string>())) continue;
            bundles.Add(b.DeepClone());
            var file = b["file"]!.GetValue<string>();
            Content.Peer.Serve("/asset-bundle/Android/" + file, File.ReadAllBytes(Path.Combine(root, file)));
        }

        var edges = TestBundle.Make(Encoding.ASCII.GetBytes(AppSettings.Current.BundleKey),
            ("flat.json", Encoding.UTF8.GetBytes(FlatPathJson)),
            ("reversed.json", Encoding.UTF8.GetBytes(ReversedLimitsJson)),
            ("broken.json", Encoding.UTF8.GetBytes("{\"camera_point\": {\"init\": 0.3,")));
        Content.Peer.Serve(EdgeBundlePath, edges);
        bundles.Add(new JsonObject { ["name"] = "viewer_edges", ["file"] = "bundles/viewer_edges.bundle", ["size"] = edges.Length, ["sha256"] = TestBundle.Sha256(edges) });
        foreach (var (id, entry) in new[] { (FlatPath, "flat.json"), (ReversedLimits, "reversed.json"), (BrokenPath, "broken.json") })
            assets.Add(new JsonObject { ["address"] = DATA_SET.Address(id), ["bundle"] = "viewer_edges", ["entry"] = entry, ["type"] = "text" });
        assets.Add(new JsonObject { ["address"] = SetFreeModeData.Address(BrokenPath, "Free"), ["bundle"] = "viewer_edges", ["entry"] = "broken.json", ["type"] = "text" });

        catalog["assets"] = assets;
        catalog["bundles"] = bundles;
        Content.Peer.Serve(ContentRig.CatalogPath, Encoding.UTF8.GetBytes(catalog.ToJsonString()), "application/json");
    }

    /// <summary>A bundle file of the built content.</summary>
    public static string BuiltBundle(string name) => Path.Combine(ContentRoot(), "bundles", name);

    private static string ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "artifacts", "content", "asset-bundle", "Android");
            if (File.Exists(Path.Combine(c, "catalog_1.0.0.json"))) return c;
        }
        throw new InvalidOperationException("No built content under artifacts/content; build it first (bash scripts/setup.sh).");
    }

    public void Dispose()
    {
        CameraControl.CurrentCamera = () => Camera.Main;
        CameraControl.CurrentAssetId = () => null;
        Content.Dispose();
    }
}
