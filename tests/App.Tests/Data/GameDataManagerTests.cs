/*
 * Checks the lookups of GameDataManager over its master, vault and note arrays, and that those
 * arrays live in memory alone. The tests share the static Instance, so a StoreFixture is created
 * for each test and disposed after it.
 */
using KagemiApp;
using KagemiApp.Networking;

namespace App.Tests.Data;

public sealed class GameDataManagerTests : IDisposable
{
    private readonly StoreFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Finds_the_first_record_with_the_id_in_array_order()
    {
        var first = new MasterSwordWithDetail { id = 5, name = "first" };
        var store = GameDataManager.Instance;
        // Ids 5 and 9 occur twice on purpose: a lookup must return the earlier element.
        // Assert.Same compares references, which tells the duplicates apart even where their
        // fields are equal.
        store.SetMasterData(new[] { new MasterSwordWithDetail { id = 4 }, first, new MasterSwordWithDetail { id = 5, name = "second" } });
        store.SetVaultData(new[] { new UserPurchaseBenefit { id = 9 }, new UserPurchaseBenefit { id = 9 } });
        var note = new UserAppreciationNoteWithDetail { id = 1, master_sword_id = 5 };
        store.SetNoteData(new[] { note, new UserAppreciationNoteWithDetail { id = 2, master_sword_id = 5 } });

        Assert.Same(first, store.Find(5));
        Assert.Same(store.VaultData![0], store.FindVault(9));
        Assert.Same(note, store.FindNoteFromMasterId(5));
        Assert.Same(store.NoteData![1], store.FindNote(2));
        Assert.True(store.Any(4) && store.AnyVault(9) && store.AnyNote(2));
    }

    [Fact]
    public void Finds_nothing_for_an_unknown_id_or_before_the_arrays_are_set()
    {
        var store = GameDataManager.Instance;
        // Relies on an Instance whose arrays have not been set; a lookup then gives null or false
        // instead of throwing.
        Assert.Null(store.Find(1));
        Assert.False(store.AnyNote(1));
        Assert.Null(store.FindNoteFromMasterId(1));

        store.SetMasterData(new[] { new MasterSwordWithDetail { id = 1 } });
        Assert.Null(store.Find(2));
        Assert.False(store.Any(2));
    }

    [Fact]
    public void Holds_the_arrays_it_is_given_and_keeps_nothing_on_disk()
    {
        var data = new[] { new MasterSwordWithDetail { id = 1 } };
        var store = GameDataManager.Instance.Load();
        store.SetMasterData(data);

        Assert.Same(data, store.MasterData);
        // Neither Load nor SetMasterData may create a file.
        Assert.Empty(Directory.EnumerateFiles(f.PathOf("db")));
        // Its file would carry no member at all: the arrays are not persisted.
        Assert.True(store.Save());
        using var cipher = new Rijndael(StoreFixture.GameSecret, 128);
        // The file written by Save decrypts to an empty object even though MasterData holds a
        // sword at that moment.
        Assert.Equal("{}", cipher.Decode(File.ReadAllText(f.PathOf("db/gamedata"))));
    }
}
