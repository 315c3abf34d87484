namespace Kagemi.Engine;

/// <summary>
/// The picture browser on screen: one folder at a time, its folders first, then its pictures as
/// thumbnails decoded a few per frame so the folder opens at once. Thumbnails belong to the browser
/// and go with it.
/// </summary>
internal sealed partial class PictureBrowser : Component, IPointerDownHandler
{
    /// <summary>Thumbnails decoded per frame: a folder of camera photos fills in within a second or two.</summary>
    private const int ThumbnailsPerFrame = 2;

    private readonly List<(Image Image, string Path)> pending = new();
    private readonly List<Texture> thumbnails = new();
    private Action<string?, PictureBrowser>? done;
    private int shownAtFrame;

    public PictureBrowserLabels Labels { get; private set; } = null!;
    public FolderListing? Listing { get; private set; }

    protected override void OnEnabled()
    {
        shownAtFrame = Time.FrameCount;
        FileDrop.Dropped += OnDropped;
    }

    protected override void OnDisabled() => FileDrop.Dropped -= OnDropped;

    protected override void OnDestroyed()
    {
        FileDrop.Dropped -= OnDropped;
        ReleaseThumbnails();
    }

    public void OnPointerDown(PointerEventData e) { }

    protected override void OnUpdate()
    {
        if (Time.FrameCount > shownAtFrame && Input.GetKeyDown(Key.Escape))
        {
            Finish(null);
            return;
        }
        for (var n = 0; n < ThumbnailsPerFrame && pending.Count > 0; n++)
        {
            var (image, path) = pending[0];
            pending.RemoveAt(0);
            if (image.IsDestroyed) continue;
            var load = PhotoImage.Load(path, ThumbnailPixels);
            if (load.Texture is not { } texture) continue;
            thumbnails.Add(texture);
            image.Sprite = new Sprite(texture);
            image.Color = Color.White;
        }
    }

    /// <summary>Shows a folder; one that cannot be read says so and keeps the way up.</summary>
    public void Show(FolderListing listing)
    {
        Listing = listing;
        pending.Clear();
        ReleaseThumbnails();
        Fill(listing);
    }

    private void Open(string folder) => Show(FolderListing.Read(folder));

    private void Up()
    {
        if (Listing == null) return;
        var parent = Directory.GetParent(Listing.Folder);
        if (parent != null) Open(parent.FullName);
    }

    private void OnDropped(IReadOnlyList<string> paths)
    {
        var picture = paths.FirstOrDefault(PhotoImage.IsPictureName);
        if (picture != null) Finish(picture);
        else ShowMessage(Labels.NotAPicture);
    }

    /// <summary>Closes the browser and answers with the picked path, or none.</summary>
    public void Finish(string? picked)
    {
        var answer = done;
        done = null;
        if (answer == null) return;
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
        answer(picked, this);
    }

    private void ReleaseThumbnails()
    {
        foreach (var t in thumbnails) t.Dispose();
        thumbnails.Clear();
    }
}
