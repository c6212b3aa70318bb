using System.Text.Json;
using Quillmore.Game;

namespace Quillmore.Tests.Stores;

/// <summary>
/// Board snapshots go through descriptions made when the game is compiled (a native build has no reflection to
/// fall back on). A player's save from any earlier build must still read, and a snapshot saved now must be
/// written in the same form.
/// </summary>
public class SavedSnapshotFormatTests
{
    // A snapshot as the serializer wrote it by reflection: a layered piece on the board, a piece in the tray,
    // a pop bumper and a flipper of the board, and a turn that was not a number.
    const string Snapshot = """
        [
          {"gridLoc": {"X": 2, "Y": 1}, "rot": 90, "isLayeredPiece": true, "isBoardInteractable": false, "type": 0, "isOnBoard": true},
          {"gridLoc": {"X": 0, "Y": 0}, "rot": 270, "isLayeredPiece": false, "isBoardInteractable": false, "type": 0, "isOnBoard": false},
          {"gridLoc": {"X": 3, "Y": 4}, "rot": 180, "isLayeredPiece": false, "isBoardInteractable": true, "type": 2, "isOnBoard": false},
          {"gridLoc": {"X": 1.5, "Y": 6}, "rot": "NaN", "isLayeredPiece": false, "isBoardInteractable": true, "type": 9, "isOnBoard": false}
        ]
        """;

    static string SaveFile(string snapshot) =>
        """{"format": "quillmore-save", "version": 1, "entries": {"SavedLevel34": {"type": "list:Quillmore.Game.SavedPiece", "value": """
        + snapshot + "}}}";

    [Fact]
    public void A_snapshot_from_an_earlier_save_reads_back_field_by_field_and_is_written_in_the_same_form()
    {
        using var folder = new StoreFolder();
        File.WriteAllText(folder.File("save.json"), SaveFile(Snapshot));
        var store = folder.OpenSave();
        Assert.Empty(folder.Notices.Messages);

        var saved = store.Load<List<SavedPiece>>("SavedLevel34");
        Assert.Equal(4, saved.Count);
        Assert.Equal(
            new (Vector2, bool, bool, InteractableType, bool)[]
            {
                (new(2, 1), true, false, InteractableType.none, true),
                (new(0, 0), false, false, InteractableType.none, false),
                (new(3, 4), false, true, InteractableType.pop, false),
                (new(1.5f, 6), false, true, InteractableType.flipper, false),
            },
            saved.Select(s => (s.gridLoc, s.isLayeredPiece, s.isBoardInteractable, s.type, s.isOnBoard)).ToArray());
        Assert.Equal([90f, 270f, 180f], saved.Take(3).Select(s => s.rot));
        Assert.True(float.IsNaN(saved[3].rot));

        // Saved again under another key, the snapshot is written exactly as the earlier build wrote it.
        store.Save("SavedLevel35", saved);
        using var written = JsonDocument.Parse(File.ReadAllBytes(folder.File("save.json")));
        using var expected = JsonDocument.Parse(Snapshot);
        var entry = written.RootElement.GetProperty("entries").GetProperty("SavedLevel35");
        Assert.Equal("list:Quillmore.Game.SavedPiece", entry.GetProperty("type").GetString());
        Assert.True(JsonElement.DeepEquals(expected.RootElement, entry.GetProperty("value")), entry.GetProperty("value").GetRawText());
    }

    [Fact]
    public void The_game_s_snapshot_lists_need_no_reflection()
    {
        // Without a compiled description, saving a snapshot works here (reflection stands in) but throws in the native build.
        Assert.Same(StoredRecords.Default, StoredRecords.For<List<SavedPiece>>().OriginatingResolver);
    }
}
