/*
 * Turns a sword's record into the list of encoded assets that the build caches and packs. Make
 * builds one SwordModel and derives the mesh, textures, camera data and pictures from it, so they
 * agree on the same shape. The parameter files come from the record alone, and the tour adds a
 * picture and a spoken clip per step. Home makes the artwork that belongs to no single sword.
 */
using KagemiContent.Audio;
using KagemiContent.Blade;
using KagemiContent.Exhibition;
using KagemiContent.Fonts;
using KagemiContent.Gltf;
using KagemiContent.Imaging;
using KagemiContent.Params;
using KagemiContent.Pictures;
using KagemiContent.Tour;

namespace KagemiContent.Build;

/// <summary>
/// Everything the app loads for one sword, by address: the model, the scene parameter files, the
/// pictures of the pages, free mode's plates and data set, the camera path, and the tour with its
/// pictures and narration. Grouped in bundles as the app releases them ("Model/", "Param/", "App/",
/// "Free/", "Navi/"); the camera path, which both modes use, has a bundle of its own.
/// </summary>
internal static class SwordContent
{
    /// <summary>
    /// The build calls this from several threads at once with the same TextSetter and Narrator, so
    /// both must bear concurrent use.
    /// </summary>
    public static List<AssetEntry> Make(Sword sword, TextSetter mincho, Narrator narrator)
    {
        var model = SwordModel.Make(sword, mincho);
        var id = sword.AssetId;
        var list = new List<AssetEntry>();
        // Derives address, bundle and entry path from group and name. For id 5, group "Model" and
        // name "model" give address "5/Model/model", entry "5/Model/model.glb" and bundle
        // "model_5". Only the part of the group before the first slash names the bundle, in lower
        // case.
        void Add(string group, string name, string ext, string type, byte[] data, string? bundle = null) =>
            list.Add(new AssetEntry($"{id}/{group}/{name}", bundle ?? $"{group.Split('/')[0].ToLowerInvariant()}_{id}", $"{id}/{group}/{name}.{ext}", type, data));

        var m = model.Material;
        var glb = GlbWriter.Write($"sword_{id}", model.Mesh,
            new GlbWriter.Texture("basecolor", PngCodec.Encode(m.BaseColor)),
            new GlbWriter.Texture("normal", PngCodec.Encode(m.Normal, withAlpha: false, linearData: true)),
            new GlbWriter.Texture("metallicroughness", PngCodec.Encode(m.MetallicRoughness, withAlpha: false, linearData: true)),
            new GlbWriter.Detail(new GlbWriter.Texture("graindetail", PngCodec.Encode(m.Detail, linearData: true)), m.DetailScale, GrainDetail.Strength));
        Add("Model", "model", "glb", AssetEntry.Model, glb);

        Add("Param", "lightparameter", "json", AssetEntry.Text, LightParameterFile.Write(sword));
        Add("Param", "reflectionparameter", "json", AssetEntry.Text, ReflectionParameterFile.Write(sword));
        Add("Param", "backgroundparameter", "json", AssetEntry.Text, BackgroundParameterFile.Write(sword));
        Add("Param", "KagemiVolumeProfile", "json", AssetEntry.PostProcess, VolumeProfileFile.Write(sword));

        // Fitted once and given to both files, so the guided camera path and free mode follow the
        // same line.
        var line = BladeLine.Fit(model.Shape);
        Add("Components", "dataset", "json", AssetEntry.Text, CameraPathFile.Write(model.Shape, line));
        Add("Free", "freemodedataset", "json", AssetEntry.Text, FreeModeDataSetFile.Write(model.Shape, line));

        var pictures = new SwordPictures(model, mincho);
        // Pictures that fill their frame are stored without alpha; the home artwork and the plates
        // keep it, so they can lie over a background.
        Add("App", "catalog", "png", AssetEntry.Picture, PngCodec.Encode(pictures.Catalog(), withAlpha: false));
        Add("App", "info", "png", AssetEntry.Picture, PngCodec.Encode(pictures.Info(), withAlpha: false));
        Add("App", "home", "png", AssetEntry.Picture, PngCodec.Encode(pictures.Home(inPeriod: true)));
        Add("App", "home_oot", "png", AssetEntry.Picture, PngCodec.Encode(pictures.Home(inPeriod: false)));
        Add("Free", "name", "png", AssetEntry.Picture, PngCodec.Encode(pictures.NamePlate()));
        Add("Free", "cellar", "png", AssetEntry.Picture, PngCodec.Encode(pictures.CellarPlate()));

        const string navi = "Navi/i18n/ja";
        Add(navi, "dataset", "json", AssetEntry.Text, TourFile.Write(model.Shape, sword.Tour), $"navi_{id}");
        // Steps are numbered from 1 in asset names: index 0 uses ImageName(1) and VoiceName(1).
        // TourFile supplies these names and also writes the data set. A sword with no steps gets
        // the data set alone.
        for (var i = 0; i < sword.Tour.Count; i++)
        {
            var step = sword.Tour[i];
            Add(navi, TourFile.ImageName(i + 1), "png", AssetEntry.Picture, PngCodec.Encode(TourPictures.Of(step.Feature, model), withAlpha: false), $"navi_{id}");
            // The narrator is given the kana reading, which leaves no kanji to be misread.
            Add(navi, TourFile.VoiceName(i + 1), "wav", AssetEntry.Audio, narrator.Speak(step.Text.Kana), $"navi_{id}");
        }
        return list;
    }

    /// <summary>The home artwork of home id 0 and the ornament of ornament id 1.</summary>
    public static List<AssetEntry> Home(TextSetter mincho) =>
    [
        new("Home/0/layout", "home_0", "Home/0/layout.json", AssetEntry.Text, HomeArtwork.Layout()),
        new("Home/0/background", "home_0", "Home/0/background.png", AssetEntry.Picture, PngCodec.Encode(HomeArtwork.Background(), withAlpha: false)),
        new("Home/0/frame_top", "home_0", "Home/0/frame_top.png", AssetEntry.Picture, PngCodec.Encode(HomeArtwork.Frame(top: true))),
        new("Home/0/frame_bottom", "home_0", "Home/0/frame_bottom.png", AssetEntry.Picture, PngCodec.Encode(HomeArtwork.Frame(top: false))),
        new("Home/1/ornament", "home_0", "Home/1/ornament.png", AssetEntry.Picture, PngCodec.Encode(HomeArtwork.Ornament(mincho))),
    ];
}
