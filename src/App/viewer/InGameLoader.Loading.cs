using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class InGameLoader
{
    // Each viewing has its own number: answers that come after it ended, or for an earlier one, are dropped.
    private int viewing;
    private bool holdsIndicator;
    private bool failureShown;
    private string modelAddress = "";
    private Action<bool>? loaded;

    public void Load(InGame.Mode mode, int id, Action<bool>? done)
    {
        if (isLoading) return;
        isLoading = true;
        holdsIndicator = true;
        Indicator.Start();
        var token = ++viewing;
        failureShown = false;
        loaded = done;
        HideLayer(0);
        HideLayer(1);
        HideWindow();
        LoadCamera();
        // The sword is looked up once: a catalog refreshed meanwhile must not mix two swords in one viewing.
        var sword = AppManager.GameDataManager?.Find(id);
        LoadEnvironment(sword?.asset_id, token);
        if (id != onMemoryId)
        {
            onMemoryId = id;
            UnloadAsset("Model/");
        }
        if (sword == null)
        {
            Fail(token);
            return;
        }
        AssetId = sword.asset_id;
        modelAddress = ModelPath(sword.asset_id);
        PrefetchModeFiles(mode, sword.asset_id);
        LoadModel(sword.asset_id, 1, token, model =>
        {
            if (model == null)
            {
                // Not kept for the next viewing: a failed load would otherwise be the answer for good.
                AssetLoader.Unload(modelAddress);
                onMemoryId = -1;
                Fail(token);
                return;
            }
            ShowTop();
            ChangeMode(mode);
            ReleaseIndicator();
            Indicator.Progress(-1, 0);
            isProgress = false;
            var callback = loaded;
            loaded = null;
            callback?.Invoke(true);
        });
    }

    /// <summary>
    /// Starts the loads of the files the mode object reads as it starts, beside the model's: asked for
    /// only once the model is in, each would add its own wait before the sword shows. The mode takes
    /// them from the same handles, which go with the viewing's other mode files at <see cref="Unload"/>.
    /// </summary>
    private static void PrefetchModeFiles(InGame.Mode mode, int assetId)
    {
        AssetLoader.Load<TextAsset>(DATA_SET.Address(assetId), null);
        if (mode == InGame.Mode.Free) AssetLoader.Load<TextAsset>(FreeMode.SetFreeModeData.Address(assetId, mode.ToString()), null);
    }

    private void LoadCamera()
    {
        for (var i = 0; i < MaxLayer; i++)
        {
            if (cameraList[i] != null || cameraTemplate == null) continue;
            var clone = Spawn(cameraTemplate);
            clone.Name = $"RenderCamera{i}";
            clone.SetActive(false);
            var mask = Layers.Mask(LayerName[i]);
            var camera = clone.GetComponent<Camera>();
            if (camera != null) camera.CullingMask = mask;
            cameraList[i] = camera;
            if (clone.GetComponent<PostProcessLayer>() is { } post)
            {
                post.VolumeTrigger = clone.Transform;
                post.VolumeLayer = mask;
            }
        }
    }

    private void LoadEnvironment(int? assetId, int token)
    {
        foreach (var template in environmentTemplates)
        {
            var clone = Spawn(template);
            clone.Name = template.Name;
            clone.SetActive(true);
            environmentList.Add(clone);
        }
        var lights = Environment("Lights");
        if (lights?.Find("TouchMoveLight")?.GetComponent<Light>() is { } current) lightList.Add(current);
        touchLightBaseFront = lights?.Find("TouchLightBaseFront");
        touchLightBaseBack = lights?.Find("TouchLightBaseBack");
        backgroundFront = lights?.Find("Background_front");
        backgroundBack = lights?.Find("Background_back");
        moveLight = lights?.Find("MoveLight");
        touchMoveLight = lights?.Find("TouchMoveLight");
        if (assetId is not { } asset) return;

        LoadParameter<TextAsset>(LightParameterPath(asset), token, text =>
        {
            lightDB = SceneJson.Parse<LightDatabase>(text.Text);
            lightDB?.Build(lightBase, Environment("Lights"));
            return lightDB != null;
        });
        LoadParameter<PostProcessProfile>(PostProcessProfilePath(asset), token, profile =>
        {
            if (Environment(PostProcessVolumePath)?.GetComponent<PostProcessVolume>() is { } volume) volume.Profile = profile.ToSettings();
            return true;
        });
        LoadParameter<TextAsset>(ReflectionProbeParameterPath(asset), token, text =>
        {
            reflectionProbeDB = SceneJson.Parse<ReflectionProbeParameter>(text.Text);
            reflectionProbeDB?.Build(Environment(ReflectionProbePath));
            return reflectionProbeDB != null;
        });
        LoadParameter<TextAsset>(BackgroundParameterPath(asset), token, text =>
        {
            backgroundDB = SceneJson.Parse<BackgroundParameter>(text.Text);
            if (backgroundDB == null) return false;
            var root = Environment("Lights");
            if (root?.Find("Background_front") is not { } front) return true;
            backgroundDB.Build(front);
            backgroundDB.Build(root.Find("Background_back"));
            return true;
        });
    }

    /// <summary>Loads one scene file of the viewing; <paramref name="apply"/> says whether it could be used.</summary>
    private void LoadParameter<T>(string address, int token, Func<T, bool> apply) where T : class =>
        AssetLoader.Load<T>(address, asset =>
        {
            if (token != viewing) return;
            if (asset == null || !apply(asset)) Fail(token);
        });

    private void LoadModel(int assetId, int layerIdx, int token, Action<GameObject?> callback)
    {
        var address = ModelPath(assetId);
        var arrived = false;
        downloadSize = 0;
        // The size is asked beside the load, not before it: an answer awaited first held the model
        // back by a frame. A model that is in already (kept in memory) shows no bar.
        AssetLoader.DownloadSize(address, size =>
        {
            if (token != viewing || arrived) return;
            isProgress = size > 0;
            downloadSize = size;
            if (size > 0) Indicator.Progress(0, size);
        });
        AssetLoader.Load<GameObject>(address, template =>
        {
            arrived = true;
            if (token != viewing) return;
            if (template == null)
            {
                callback(null);
                return;
            }
            var clone = Spawn(template);
            clone.Name = address;
            clone.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            clone.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            var layer = Layers.NameToLayer(LayerName[layerIdx]);
            clone.Layer = layer;
            foreach (var t in clone.Transform.Descendants().Prepend(clone.Transform))
            {
                t.GameObject.Layer = layer;
                // The probe lights the sword and is kept from viewing to viewing: it sees the case, not the sword that turns in it.
                if (t.GameObject.GetComponent<MeshRenderer>() is { } r) r.SeenByProbes = false;
            }
            clone.SetActive(false);
            modelList.Add(clone);
            ShowLayer(layerIdx);
            callback(clone);
        });
    }

    public void ChangeMode(InGame.Mode mode)
    {
        Mode = mode;
        switch (mode)
        {
            case InGame.Mode.Navi:
                SetModeSwitch(top.icon_freemode, i18n.FreeMode, false);
                break;
            case InGame.Mode.Free:
                SetModeSwitch(top.icon_navimode, i18n.NaviMode, true);
                break;
            default:
                return;
        }
        if (inGame != null)
        {
            HideWindow();
            UnloadModel(0);
            inGame.Unload();
        }
        inGame = CreateModeObject(mode);
        inGame.Load();
        // The tour's first files are asked for once free mode has drawn the sword, not beside the model
        // or during its first frame, whose drawing their decoding would slow; again each time free
        // mode comes back, as leaving the tour released them.
        if (mode == InGame.Mode.Free && AssetId is { } asset)
        {
            var token = viewing;
            Runtime.Current.Post(() =>
            {
                if (token == viewing && Mode == InGame.Mode.Free) NaviMode.NaviModeControl.Prefetch(asset, () => token == viewing);
            });
        }
    }

    // The switch names the mode it leads to.
    private void SetModeSwitch(Sprite? icon, string? label, bool free)
    {
        if (top.image_mode != null && icon != null) top.image_mode.Sprite = icon;
        if (top.text_mode != null) top.text_mode.Value = label ?? "";
        if (top.button_back != null) top.button_back.Interactable = free;
        if (top.button_tutorial != null) top.button_tutorial.Interactable = free;
    }

    public void Unload()
    {
        ReleaseIndicator();
        isLoading = false;
        isProgress = false;
        viewing++;
        loaded = null;
        // Whatever ended the viewing, the download panel goes with it.
        Indicator.Progress(-1, 0);
        // Its close event would speak to a mode that is gone.
        if (OpenTutorial) tutorialManager!.Dismiss();
        if (inGame != null) inGame.Unload();
        inGame = null;
        Mode = InGame.Mode.Invalid;
        AssetId = null;
        UnloadModel();
        UnloadEnvironment();
        UnloadCamera();
        HideLayer(0);
        HideLayer(1);
        HideWindow();
        AppManager.CanvasGroupHide(canvas_top);
        UnloadAsset("Free/");
        UnloadAsset("Navi/");
        // The camera path belongs to the viewing as the mode assets do.
        UnloadAsset("Components/");
        // The clones go at the end of this frame; what only they held is freed, GPU copies too, once the page has settled.
        Runtime.Current.UnloadUnusedAssetsWhenSettled();
        AppManager.Instance?.BackToInfo();
    }

    internal void UnloadModel(int layerIdx)
    {
        foreach (var model in FindModel(layerIdx))
        {
            modelList.Remove(model);
            Discard(model);
        }
        HideLayer(layerIdx);
    }

    internal void UnloadModel()
    {
        if (modelList.Count > 0)
            for (var i = 0; i < MaxLayer; i++) UnloadModel(i);
        foreach (var rest in modelList) Discard(rest);
        modelList.Clear();
    }

    private void UnloadEnvironment()
    {
        foreach (var o in environmentList) Discard(o);
        environmentList.Clear();
        lightList.Clear();
        touchLightBaseFront = touchLightBaseBack = backgroundFront = backgroundBack = moveLight = touchMoveLight = null;
        UnloadAsset("Param/");
    }

    private void UnloadCamera()
    {
        foreach (var camera in cameraList) camera?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Releases every loaded address that contains <paramref name="filter"/> at once, and whatever
    /// nothing uses any more once the loop settles: a collection made here held up the mode switch
    /// and the next mode's first step by its milliseconds, once for each filter.
    /// </summary>
    public static void UnloadAsset(string filter)
    {
        if (!string.IsNullOrEmpty(filter))
            foreach (var address in AssetLoader.GetHandleList())
                if (address.Contains(filter, StringComparison.Ordinal)) AssetLoader.Unload(address);
        Runtime.Current.UnloadUnusedAssetsWhenSettled();
    }

    /// <summary>
    /// The sword or one of its files did not come: the spinner and the bar go, and a message says so
    /// with a button back to the detail page. One message per viewing, however many loads fail.
    /// </summary>
    private void Fail(int token)
    {
        if (token != viewing || failureShown) return;
        failureShown = true;
        ReleaseIndicator();
        isProgress = false;
        Indicator.Progress(-1, 0);
        var callback = loaded;
        loaded = null;
        callback?.Invoke(false);
        Dialog.Show(message_load_failed, 0, button_load_failed, null, () =>
        {
            if (token == viewing) Unload();
        }, null, false, null);
    }

    // The indicator counts starts and stops of everyone; the viewing gives back only the one it took.
    private void ReleaseIndicator()
    {
        if (!holdsIndicator) return;
        holdsIndicator = false;
        Indicator.Stop();
    }

    private void ShowTop() => AppManager.CanvasGroupShow(canvas_top);

    /// <summary>A clone of a template as a root of this scene, whichever scene is active.</summary>
    private GameObject Spawn(GameObject template)
    {
        var clone = GameObject.Instantiate(template, Transform);
        clone.Transform.SetParent(null);
        return clone;
    }

    // Destroyed at the end of the frame; hidden now, so that nothing of it shows or is found meanwhile.
    private static void Discard(GameObject o)
    {
        o.SetActive(false);
        GameObject.Destroy(o);
    }

    /// <summary>The environment object of this viewing with that name, or below it at a slash path.</summary>
    private GameObject? Environment(string path)
    {
        var parts = path.Split('/', 2);
        var root = environmentList.FirstOrDefault(o => o.Name == parts[0] && !o.IsDestroyed);
        return root == null || parts.Length == 1 ? root : root.Find(parts[1]);
    }
}
