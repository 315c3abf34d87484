/*
 * Holds the handles through which the loader drives the viewer's top bar: layer panels, mode
 * switch, overview and two windows. Find fills them all by path in one pass, except the two mode
 * icons, and has to run before the loader uses them. A path that leads to no object leaves its
 * handle null, which is why the loader tests handles before use.
 */
using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class InGameLoader
{
    /// <summary>The viewer's top bar and its windows, found below the bar's panel by path.</summary>
    public sealed class CanvasTop
    {
        /// <summary>
        /// Indexed by view layer, like the loader's cameraList, so ShowLayer and HideLayer switch
        /// panel and camera with one index.
        /// </summary>
        public GameObject?[] layer = new GameObject?[MaxLayer];
        public Button? button_back;
        public Image? image_mode;
        public Button? button_mode;
        public Text? text_mode;
        public Button? button_tutorial;
        public GameObject? overview_root;
        public Button? overview_button_close;
        public Text? overview_text;
        public GameObject? windowA;
        public Text? windowA_title;
        public Text? windowA_text;
        public ScrollRect? windowA_scroll;
        public Button? window_button_close;
        public GameObject? windowB;
        public Text? windowB_text;
        public ScrollRect? windowB_scroll;
        public Button? window_button_prev;
        public Button? window_button_next;

        // Set in the scene.
        public Sprite? icon_freemode;
        /// <summary>
        /// Shown while free mode runs, because the switch pictures the mode it leads to;
        /// icon_freemode is its counterpart during navi mode.
        /// </summary>
        public Sprite? icon_navimode;

        /// <summary>
        /// Get puts this prefix before its path itself, while direct calls to Lookup must add it.
        /// </summary>
        private const string Root = "Panel_safearea/";
        private const string Body = "Scroll View/Viewport/Content";

        /// <summary>
        /// A null bar is allowed and turns each lookup into a search of the loaded scenes by the
        /// same path. Renaming an object on one of these paths breaks its handle without an error.
        /// </summary>
        internal void Find(GameObject? bar)
        {
            for (var i = 0; i < MaxLayer; i++) layer[i] = Lookup(bar, Root + "Layer/" + i);
            button_back = Get<Button>(bar, "Button_back");
            image_mode = Get<Image>(bar, "Button_mode");
            button_mode = Get<Button>(bar, "Button_mode");
            text_mode = Get<Text>(bar, "Button_mode/TMP_mode");
            button_tutorial = Get<Button>(bar, "Button_tutorial");
            overview_root = Lookup(bar, Root + "Image_overview");
            // The close button is a component of the overview panel itself, the same object as
            // overview_root, not a child of it.
            overview_button_close = Get<Button>(bar, "Image_overview");
            overview_text = Get<Text>(bar, "Image_overview/TMP_text");
            windowA = Lookup(bar, Root + "Image_windowA");
            windowA_title = Get<Text>(bar, "Image_windowA/TMP_term");
            // The text sits on the scroll view's content object, so Body ends there.
            windowA_text = Get<Text>(bar, "Image_windowA/" + Body);
            windowA_scroll = Get<ScrollRect>(bar, "Image_windowA/Scroll View");
            window_button_close = Get<Button>(bar, "Image_windowA/Button_close");
            windowB = Lookup(bar, Root + "Image_windowB");
            windowB_text = Get<Text>(bar, "Image_windowB/" + Body);
            windowB_scroll = Get<ScrollRect>(bar, "Image_windowB/Scroll View");
            window_button_prev = Get<Button>(bar, "Image_windowB/Button_prev");
            window_button_next = Get<Button>(bar, "Image_windowB/Button_next");
        }

        // Below the bar when there is one, else anywhere in the loaded scenes.
        private static GameObject? Lookup(GameObject? bar, string path) => bar != null ? bar.Find(path) : GameObject.FindGlobal(path);

        private static T? Get<T>(GameObject? bar, string path) where T : class => Lookup(bar, Root + path)?.GetComponent<T>();
    }
}
