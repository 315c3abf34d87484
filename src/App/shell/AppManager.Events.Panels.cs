using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

public sealed partial class AppManager
{
    private void BindNews()
    {
        var page = canvas_news?.GameObject;
        const string back = "Panel_safearea/Image_back";
        news.viewport = Below<RectTransform>(page, back + "/WebView_area");
        BindButton(page, back + "/Button_close", Sound(SYS.Cancel, OnNewsClose));
        news.image_all = Below<Image>(page, back + "/TMP_cat0/Image");
        BindButton(page, back + "/TMP_cat0", Sound(SYS.OK, () => OnNewsOpen(0)), press: false);
        news.image_information = Below<Image>(page, back + "/TMP_cat1/Image");
        BindButton(page, back + "/TMP_cat1", Sound(SYS.OK, () => OnNewsOpen(1)), press: false);
        news.image_exhibition = Below<Image>(page, back + "/TMP_cat2/Image");
        BindButton(page, back + "/TMP_cat2", Sound(SYS.OK, () => OnNewsOpen(2)), press: false);
        news.image_maintenance = Below<Image>(page, back + "/TMP_cat3/Image");
        BindButton(page, back + "/TMP_cat3", Sound(SYS.OK, () => OnNewsOpen(3)), press: false);
    }

    private void BindDiary()
    {
        var page = canvas_diary?.GameObject;
        const string back = "Panel_safearea/Image_back";
        diary.label = Below<Text>(page, back + "/TMP_label");
        diary.input_date = Below<InputField>(page, back + "/InputField_date");
        if (diary.input_date != null) diary.input_date.Interactable = false;
        diary.input_title = BindInputField(page, back + "/InputField_title", CanvasDiary.TITLE_LIMIT, Sound(SYS.OK, UpdateDiaryInputField));
        diary.input_body = BindInputField(page, back + "/InputField_body", CanvasDiary.BODY_LIMIT, Sound(SYS.OK, UpdateDiaryInputField));

        for (var slot = 1; slot <= 2; slot++)
        {
            var album = diary.album[slot - 1];
            var index = slot - 1;
            // The sound waits for the photo: a picker that is cancelled stays silent.
            album.button_image = BindButton(page, $"{back}/Button_image{slot}", () => OpenDiaryAlbumPicker(album, index));
            album.button_delete = BindButton(page, $"{back}/Button_delete{slot}", Sound(SYS.OK, () => OnDiaryAlbumDeleteImage(album)));
        }

        diary.button_save = BindButton(page, back + "/Button_save", Sound(SYS.OK, OnDiarySave));
        BindButton(page, back + "/Button_close", Sound(SYS.Cancel, OnDiaryCancel));
    }

    private void BindViewer()
    {
        var page = canvas_viewer?.GameObject;
        viewer.image_root = Below<Image>(page, "Image");
        BindButton(page, "Image", Sound(SYS.OK, OnViewerClose), press: false);
        viewer.video_root = Below<Image>(page, "Video");
        BindButton(page, "Video", Sound(SYS.OK, OnViewerClose), press: false);
    }

    private void BindDialog()
    {
        var page = canvas_dialog?.GameObject;
        dialog.title = Below<Text>(page, "Image_back/TMP_title");
        dialog.body = Below<Text>(page, "Image_back/TMP_body");
        dialog.button_ok = BindButton(page, "Image_back/Button_ok", Sound(SYS.OK, () => dialog.onOK?.Invoke()));
        dialog.button_cancel = BindButton(page, "Image_back/Button_cancel", Sound(SYS.Cancel, () => dialog.onCancel?.Invoke()));
        dialog.button_close = BindButton(page, "Image_back/Button_close", Sound(SYS.OK, () => dialog.onClose?.Invoke()));
    }

    private void BindWebView()
    {
        var page = canvas_webview?.GameObject;
        webview.override_area = Below<RectTransform>(page, "Panel_safearea/Image_back/WebView_area");
        // An empty address closes the web page.
        BindButton(page, "Panel_safearea/Image_back/Button_close", Sound(SYS.Cancel, () => OpenWebView(null, null, null, null)));
    }
}
