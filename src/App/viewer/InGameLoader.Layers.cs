/*
 * Switches view layers on and off, where one index stands for a UI panel, a camera and the models
 * on that layer. ShowLayer and HideLayer also set the split of the screen between cameras 0 and 1
 * through SplitView. An index outside the layers is ignored, and panels or cameras not yet there
 * are skipped.
 */
using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class InGameLoader
{
    public Camera? FindCamera(int layerIdx) => layerIdx is >= 0 and < MaxLayer ? cameraList[layerIdx] : null;

    /// <summary>The models on view layer <paramref name="layerIdx"/>, in load order.</summary>
    public IReadOnlyList<GameObject> FindModel(int layerIdx) =>
        modelList.Where(m => !m.IsDestroyed && m.Layer == IndexToLayer(layerIdx)).ToList();

    public void ShowLayer(int layerIdx)
    {
        if (layerIdx is < 0 or >= MaxLayer) return;
        top.layer[layerIdx]?.SetActive(true);
        // Hidden models count too: with any model on layer 0 the cameras get half each, otherwise
        // camera 1 gets the full width.
        SplitView(FindModel(0).Count > 0 ? 0.5f : 0f);
        cameraList[layerIdx]?.GameObject.SetActive(true);
        foreach (var m in FindModel(layerIdx)) m.SetActive(true);
    }

    public void HideLayer(int layerIdx)
    {
        if (layerIdx is < 0 or >= MaxLayer) return;
        top.layer[layerIdx]?.SetActive(false);
        // Hiding layer 1 hands the full width to camera 0; hiding another layer hands it to camera
        // 1.
        SplitView(layerIdx == 1 ? 1f : 0f);
        cameraList[layerIdx]?.GameObject.SetActive(false);
        foreach (var m in FindModel(layerIdx)) m.SetActive(false);
    }

    public void HideLayer()
    {
        for (var i = 0; i < MaxLayer; i++) HideLayer(i);
    }

    /// <summary>Camera 0 takes the left part of the screen up to <paramref name="t"/>, camera 1 the rest.</summary>
    internal void SplitView(float t)
    {
        splitView = Math.Clamp(t, 0f, 1f);
        if (cameraList[0] is { } left)
        {
            left.Rect = new RectF(0, 0, splitView, 1);
            // At a split of 0 the view has no width, so the camera is disabled; camera 1 follows
            // the same rule at 1.
            left.Enabled = splitView != 0;
        }
        if (cameraList[1] is { } right)
        {
            right.Rect = new RectF(splitView, 0, 1 - splitView, 1);
            right.Enabled = splitView != 1;
        }
    }
}
