/*
 * Loads the entries of the rig's bundle by address and compares each with the content the rig put
 * in. The catalog has to be loaded first, and loaded handles stay from one step to the next. An
 * address therefore keeps the type it was first loaded as until Unload or UnloadAll drops its
 * handle.
 */
using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.Tests.Assets;

/// <summary>Each kind of entry loaded from a real bundle, as its callers ask for it.</summary>
public class TypedLoadTests
{
    [Fact]
    public void Each_kind_loads_as_its_type_and_a_wrong_type_gives_none()
    {
        using var rig = new ContentRig();
        Assert.True(rig.LoadCatalog());

        Assert.Equal(ContentRig.LightJson, rig.Load<TextAsset>(ContentRig.Text)!.Text);

        var texture = rig.Load<Texture>(ContentRig.Picture)!;
        Assert.Equal((6, 3), (texture.Width, texture.Height));
        Assert.Equal(ContentRig.PictureColour, texture.GetPixel(0, 0));

        var clip = rig.Load<AudioClip>(ContentRig.Audio)!;
        Assert.Equal((22050, 1), (clip.SampleRate, clip.Channels));
        Assert.Equal(ContentRig.Samples, clip.Samples);

        var profile = rig.Load<PostProcessProfile>(ContentRig.PostProcess)!;
        Assert.Equal((0.6f, 0.9f), (profile.Bloom!.Intensity, profile.Bloom.Threshold));
        Assert.Equal((0.3f, 12f, -8f, 5f), (profile.ColorGrading!.Exposure, profile.ColorGrading.Contrast, profile.ColorGrading.Saturation, profile.ColorGrading.Temperature));
        Assert.Equal((0.35f, 0.2f), (profile.Vignette!.Intensity, profile.Vignette.Smoothness));
        Assert.Null(profile.AmbientOcclusion);

        var template = rig.Load<GameObject>(ContentRig.Model)!;
        Assert.False(template.ActiveInHierarchy);
        // The loaded template is inactive and stays out of the scene; the copy is what becomes
        // active, as the last check on its renderer shows.
        var model = GameObject.Instantiate(template);
        var renderer = model.Find("blade")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(4, renderer.Mesh!.VertexCount);
        Assert.Equal(new Vector3(0.5f, 2, 0), renderer.Mesh.Bounds.Max);
        Assert.NotNull(renderer.Material!.NormalTexture);
        Assert.True(renderer.IsActiveAndEnabled, "the clone lives in the scene");

        // Another type for an address already loaded: the handle's asset is not that type.
        Assert.Null(rig.Load<Sprite>(ContentRig.Picture));
        // Dropping the handle is what lets the same address load again, this time as a sprite.
        AssetLoader.Unload(ContentRig.Picture);
        var sprite = rig.Load<Sprite>(ContentRig.Picture)!;
        Assert.Equal(new RectF(0, 0, 6, 3), sprite.Rect);

        AssetLoader.UnloadAll();
        // No handle is left at this point, so the nulls come from entries that don't fit the type
        // asked for, not from an earlier load.
        Assert.Null(rig.Load<TextAsset>(ContentRig.Picture));
        Assert.Null(rig.Load<Texture>(ContentRig.Audio));
        Assert.False(Indicator.Actived);
        // One download served every load above, including those after UnloadAll.
        Assert.Equal(1, rig.Peer.CountOf(ContentRig.AppBundlePath));
    }
}
