/*
 * Counts the store's file writes through the static BeforeReplace hook, which the constructor sets
 * once the fixture field exists and which the fixture's Dispose clears again. The tests load the
 * store, change it and compare the count. ResetStores then drops the instance, so the following
 * Load has to take its values from the file.
 */
using KagemiApp;
using KagemiApp.Audio;

namespace App.Tests.Data;

public sealed class SaveDataManagerTests : IDisposable
{
    private readonly StoreFixture f = new();
    private int writes;

    public SaveDataManagerTests() => JsonFileManager<SaveDataManager>.BeforeReplace = _ => writes++;

    public void Dispose() => f.Dispose();

    [Fact]
    public void Agreement_and_locale_are_saved_only_when_they_change()
    {
        var store = SaveDataManager.Instance.Load();

        store.SetAgree(false);
        store.SetLocale(i18n.Locale.JA);
        Assert.Equal(0, writes);
        Assert.False(store.Exist());

        store.SetAgree(true);
        store.SetAgree(true);
        Assert.Equal(1, writes);

        StoreFixture.ResetStores();
        Assert.True(SaveDataManager.Instance.Load().HasAgreed);
    }

    [Fact]
    public void Sound_settings_change_in_place_and_reach_the_file_with_the_next_save()
    {
        var settings = SaveDataManager.Instance.Load().AuduioSettings;
        settings.SetMute(Layer.SE, true);
        settings.SetVolume(Layer.SE, 0.4f);
        Assert.Equal(0, writes);
        // While muted, Volume reads 0 but VolumeValue keeps 0.4, so the chosen level survives the
        // mute.
        Assert.Equal((0f, 0.4f, true), (settings.SE.Volume, settings.SE.VolumeValue, settings.SE.Mute));
        Assert.Same(settings.Layer[(int)Layer.SE0], settings.SE);

        SaveDataManager.Instance.Save();
        StoreFixture.ResetStores();

        var reloaded = SaveDataManager.Instance.Load().AuduioSettings;
        Assert.Equal((0f, 0.4f), (reloaded.SE.Volume, reloaded.SE.VolumeValue));
        Assert.Equal(1f, reloaded.VOICE.Volume);
    }
}
