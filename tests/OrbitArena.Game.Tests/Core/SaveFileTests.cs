/*
 * Pins the save file's exact bytes and checks how saving and loading behave with good, foreign,
 * damaged, locked and unwritable files, and how the sound switches are stored. Tests put bytes at
 * the run's save path, then call SaveSystem directly or start the game over them, and look at the
 * returned record, the files left in the folder and the log. A file that cannot be used is
 * expected to move to the bad path unchanged, so that a later save does not destroy it. The
 * payloads come from TableBytes, NrbfBytes, the real encoder and random mutation. SaveSystem and
 * Preferences are static, so the class shares the "Game" collection.
 */
using System.Text;
using OrbitArena.Core;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Storage;
using OrbitArena.Engine.Tests.Support;

namespace OrbitArena.Game.Tests.Core;

[Collection("Game")]
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// Saves need no sound, so the audio template is left out. StartGame then logs an error about
    /// the missing audio, which is why a test that counts errors filters by the SaveSystem prefix.
    /// </summary>
    private readonly ShellRun _run = new(audioTemplate: false);

    public void Dispose() => _run.Dispose();

    /// <summary>The 149 bytes of the save file for (2, 20), row by row as the format table lays them out.</summary>
    private static byte[] TableBytes()
    {
        // The bytes are spelled out and not taken from the encoder, so a mistake in the encoder
        // cannot hide in the expected value. The offsets noted at the right are the ones
        // DamagedFiles uses to aim its flips and cuts.
        var b = new List<byte>();
        b.Add(0x00);                                 // 0: SerializedStreamHeader
        b.AddRange([0x01, 0x00, 0x00, 0x00]);        // 1: RootId 1
        b.AddRange([0xFF, 0xFF, 0xFF, 0xFF]);        // 5: HeaderId -1
        b.AddRange([0x01, 0x00, 0x00, 0x00]);        // 9: MajorVersion 1
        b.AddRange([0x00, 0x00, 0x00, 0x00]);        // 13: MinorVersion 0
        b.Add(0x0C);                                 // 17: BinaryLibrary
        b.AddRange([0x02, 0x00, 0x00, 0x00]);        // 18: LibraryId 2
        b.Add(70);                                   // 22: name length
        b.AddRange(Encoding.ASCII.GetBytes("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")); // 23
        b.Add(0x05);                                 // 93: ClassWithMembersAndTypes
        b.AddRange([0x01, 0x00, 0x00, 0x00]);        // 94: ObjectId 1
        b.Add(10);                                   // 98
        b.AddRange(Encoding.ASCII.GetBytes("PlayerData")); // 99
        b.AddRange([0x02, 0x00, 0x00, 0x00]);        // 109: MemberCount 2
        b.Add(13);                                   // 113
        b.AddRange(Encoding.ASCII.GetBytes("unlockedLevel")); // 114
        b.Add(4);                                    // 127
        b.AddRange(Encoding.ASCII.GetBytes("coin")); // 128
        b.AddRange([0x00, 0x00]);                    // 132: BinaryTypeEnum Primitive, Primitive
        b.AddRange([0x08, 0x08]);                    // 134: PrimitiveTypeEnum Int32, Int32
        b.AddRange([0x02, 0x00, 0x00, 0x00]);        // 136: LibraryId 2
        b.AddRange([0x02, 0x00, 0x00, 0x00]);        // 140: unlockedLevel 2
        b.AddRange([0x14, 0x00, 0x00, 0x00]);        // 144: coin 20
        b.Add(0x0B);                                 // 148: MessageEnd
        return [.. b];
    }

    [Fact]
    public void Saving_2_and_20_writes_exactly_the_149_bytes_of_the_table()
    {
        var expected = TableBytes();
        // Checks the table itself first, so a slip in it is not mistaken for an encoder fault.
        Assert.Equal(149, expected.Length);

        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 2, coin = 20 });

        Assert.Equal(expected, File.ReadAllBytes(_run.SavePath));
        Assert.Single(_run.Messages("<color=green>SaveSystem -- Data saved.</color>"));
    }

    /// <summary>
    /// These rows fix what the loader tolerates: members are matched by name and not by position,
    /// the library name does not matter, and an unknown extra member is ignored.
    /// </summary>
    public static TheoryData<string, byte[], int, int> HandBuiltFiles => new()
    {
        { "the table's own bytes", TableBytes(), 2, 20 },
        { "other values", NrbfBytes.Class("PlayerData", NrbfBytes.UnityLibrary, NrbfBytes.Int32("unlockedLevel", 7), NrbfBytes.Int32("coin", 123456)), 7, 123456 },
        { "members in the other order", NrbfBytes.Class("PlayerData", NrbfBytes.UnityLibrary, NrbfBytes.Int32("coin", 55), NrbfBytes.Int32("unlockedLevel", 4)), 4, 55 },
        { "another library name", NrbfBytes.Class("PlayerData", "Game, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null", NrbfBytes.Int32("unlockedLevel", 3), NrbfBytes.Int32("coin", 9)), 3, 9 },
        { "an extra member", NrbfBytes.Class("PlayerData", NrbfBytes.UnityLibrary, NrbfBytes.Int32("unlockedLevel", 5), NrbfBytes.Int32("coin", 6), NrbfBytes.Int32("gems", 99)), 5, 6 },
    };

    [Theory]
    [MemberData(nameof(HandBuiltFiles))]
    public void A_file_built_by_hand_reads_back(string what, byte[] file, int level, int coin)
    {
        // The file is written behind SaveSystem's back, so the loader meets it just as it would a
        // file from elsewhere.
        File.WriteAllBytes(_run.SavePath, file);

        var data = SaveSystem.LoadPlayerData();

        Assert.True(data is not null, what);
        Assert.Equal((level, coin), (data.unlockedLevel, data.coin));
        Assert.True(File.Exists(_run.SavePath), "a good file stays where it is");
        Assert.False(File.Exists(_run.BadPath));
    }

    [Theory]
    [InlineData(2, 20)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(1, 0)]
    public void A_saved_record_reads_back_and_a_save_replaces_the_whole_file(int level, int coin)
    {
        // The old content is much longer than a record. A save that wrote over its beginning would
        // leave a tail, and the length would stay 4000. Both numbers take four bytes whatever
        // their value, so the length is 149 in each row.
        File.WriteAllBytes(_run.SavePath, new byte[4000]);

        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = level, coin = coin });
        var data = SaveSystem.LoadPlayerData();

        Assert.Equal(149, new FileInfo(_run.SavePath).Length);
        Assert.Equal((level, coin), (data!.unlockedLevel, data.coin));
    }

    [Fact]
    public void Without_a_file_loading_gives_a_new_record_and_writes_nothing()
    {
        var data = SaveSystem.LoadPlayerData();

        Assert.Equal((1, 0), (data!.unlockedLevel, data.coin));
        // Loading by itself must not create a save; the defaults of level 1 and 0 coins exist in
        // memory until something is saved.
        Assert.Empty(Directory.GetFiles(_run.DataDir));
        Assert.Single(_run.Messages("<color=green>SaveSystem -- No save file to load</color>"));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = TableBytes();
        // Inverts the bits of the bytes at the given offsets in a copy, so that the cases do not
        // spoil each other's input. At 98, for example, the class name's length of 10 becomes 245,
        // which runs past the end of the file.
        byte[] Flip(params int[] at)
        {
            var b = (byte[])good.Clone();
            foreach (int i in at)
            {
                b[i] ^= 0xFF;
            }

            return b;
        }

        // The cases go from broken structure to files that are well formed but not acceptable:
        // another root, members of another type, a missing member. The last four come from the
        // real encoder and decode properly, but their level is below 1 or their coins are below 0,
        // so the loader has to check ranges as well.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "one byte", [0x00] },
            { "truncated in the header", good[..10] },
            { "truncated in the class record", good[..120] },
            { "the end record cut off", good[..148] },
            { "record type of the class flipped", Flip(93) },
            { "member count flipped", Flip(109) },
            { "class name length flipped", Flip(98) },
            { "primitive type flipped", Flip(134) },
            { "library id of the class flipped", Flip(136) },
            { "another layout: JSON", Encoding.UTF8.GetBytes("{\"unlockedLevel\":2,\"coin\":20}") },
            { "another layout: noise", [.. Enumerable.Range(0, 149).Select(i => (byte)((i * 73) + 11))] },
            { "another root class", NrbfBytes.Class("EnemyData", NrbfBytes.UnityLibrary, NrbfBytes.Int32("unlockedLevel", 2), NrbfBytes.Int32("coin", 20)) },
            { "a root that is a string", NrbfBytes.RootString("PlayerData") },
            { "members of another type", NrbfBytes.Class("PlayerData", NrbfBytes.UnityLibrary, NrbfBytes.Int64("unlockedLevel", 2), NrbfBytes.Int64("coin", 20)) },
            { "a member missing", NrbfBytes.Class("PlayerData", NrbfBytes.UnityLibrary, NrbfBytes.Int32("unlockedLevel", 2)) },
            { "level 0", PlayerDataFile.Encode(new PlayerData { unlockedLevel = 0, coin = 20 }) },
            { "a negative level", PlayerDataFile.Encode(new PlayerData { unlockedLevel = int.MinValue, coin = 20 }) },
            { "negative coins", PlayerDataFile.Encode(new PlayerData { unlockedLevel = 2, coin = -1 }) },
            { "coins wrapped round", PlayerDataFile.Encode(new PlayerData { unlockedLevel = 2, coin = int.MinValue }) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_an_empty_result_and_is_kept_aside_with_one_log_line(string what, byte[] file)
    {
        File.WriteAllBytes(_run.SavePath, file);

        var data = SaveSystem.LoadPlayerData();

        // Null means there was a file but it could not be used. That differs from a missing file,
        // which gives a new record.
        Assert.True(data is null, what);
        Assert.False(File.Exists(_run.SavePath));
        // The kept file must match the damaged one byte for byte, so that nothing is lost for a
        // later rescue.
        Assert.Equal(file, File.ReadAllBytes(_run.BadPath));
        Assert.Single(_run.Messages("kept aside as"));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void The_start_up_over_a_damaged_file_begins_a_new_record_and_saves_beside_the_kept_file(string what, byte[] file)
    {
        File.WriteAllBytes(_run.SavePath, file);

        var manager = _run.StartGame();

        Assert.Equal((1, 0), (manager.PlayerData.unlockedLevel, manager.PlayerData.coin));
        // The save after start-up must create a new file at the normal path and leave the kept one
        // beside it.
        manager.SaveLevelProgress(2);
        Assert.True(File.Exists(_run.BadPath), what);
        Assert.Equal(2, SaveSystem.LoadPlayerData()!.unlockedLevel);
    }

    [Fact]
    public void A_save_that_cannot_be_read_at_start_up_is_kept_aside_and_not_overwritten_by_the_next_save()
    {
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 7, coin = 300 });
        var saved = File.ReadAllBytes(_run.SavePath);

        GameManager manager;
        // FileShare.None refuses other opens while the stream lives, so the start-up finds a file
        // that exists but cannot be read. The lock ends with the block, before the next save.
        using (new FileStream(_run.SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Another program (a backup, a sync client) holds the file while the game starts.
            manager = _run.StartGame();
        }

        Assert.Equal((1, 0), (manager.PlayerData.unlockedLevel, manager.PlayerData.coin));
        manager.SaveLevelProgress(2);

        // The kept copy is checked after the save, so the test holds whether the file was moved
        // during start-up or just before that save wrote. What counts is that the good record of
        // level 7 is not lost.
        Assert.Equal(saved, File.ReadAllBytes(_run.BadPath));
        Assert.Single(_run.Messages("kept aside as"));
        Assert.Equal(2, SaveSystem.LoadPlayerData()!.unlockedLevel);
    }

    [Fact]
    public void Damaged_saves_one_start_after_another_are_all_kept()
    {
        File.WriteAllBytes(_run.SavePath, [1, 1, 1]);
        Assert.Null(SaveSystem.LoadPlayerData());
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 3, coin = 30 });
        // Cutting at 100 leaves just the first letter of the class name, so this second file is
        // damaged in another way and can be told from the first.
        File.WriteAllBytes(_run.SavePath, TableBytes()[..100]);

        Assert.Null(SaveSystem.LoadPlayerData());

        Assert.Equal([1, 1, 1], File.ReadAllBytes(_run.BadPath));
        // The first kept file already has the plain name, so the next gets the suffix ".2" and
        // does not replace it.
        Assert.Equal(TableBytes()[..100], File.ReadAllBytes(_run.BadPath + ".2"));
        Assert.Equal(2, _run.Messages("kept aside as").Count);
    }

    [Fact]
    public void A_pipe_named_like_the_save_is_moved_aside_and_the_game_starts_on_a_new_record()
    {
        // Where no pipe can be made the test ends here and passes without checking anything.
        if (!UnixFiles.MakeFifo(_run.SavePath))
        {
            return;
        }

        // Opening a pipe for reading normally waits until someone writes to it, so the start-up
        // has to notice what kind of file it is before reading, or it would hang here.
        var manager = _run.StartGame();

        Assert.Equal((1, 0), (manager.PlayerData.unlockedLevel, manager.PlayerData.coin));
        Assert.True(File.Exists(_run.BadPath));
        Assert.Single(_run.Messages("not a regular file"));
        manager.SaveLevelProgress(2);
        Assert.Equal(149, new FileInfo(_run.SavePath).Length);
    }

    [Fact]
    public void A_save_that_cannot_be_kept_aside_is_never_written_over_and_said_so_once()
    {
        // A folder under the save's name stays where it is: it is the player's, not ours to move.
        Directory.CreateDirectory(Path.Combine(_run.SavePath, "inside"));

        // The folder is there before the start-up, so the loader meets something it can neither
        // read nor move. From then on saves must leave that path alone for the whole run.
        var manager = _run.StartGame();
        manager.PlayerData.coin = 40;
        manager.SaveLevelProgress(2);
        manager.SaveLevelProgress(3);

        Assert.Equal((3, 40), (manager.PlayerData.unlockedLevel, manager.PlayerData.coin));
        Assert.True(Directory.Exists(Path.Combine(_run.SavePath, "inside")));
        // Two saves were tried, yet one error is expected in total, and no "could not save" line,
        // because no write is attempted. Progress still advances in memory to level 3.
        var line = Assert.Single(_run.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("SaveSystem", StringComparison.Ordinal));
        Assert.Contains("nor kept aside", line.Message, StringComparison.Ordinal);
        Assert.Contains("stays in memory", line.Message, StringComparison.Ordinal);
        Assert.Empty(_run.Messages("could not save"));
    }

    /// <summary>
    /// In the first row the plain sum would pass the largest int by 5 and wrap to a negative
    /// number. The loader refuses negative coins, so a wrapped total would cost the player the
    /// whole record at the next start.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, 25, 125)]
    public void Coins_stop_at_the_largest_32_bit_value_instead_of_wrapping(int owned, int earned, int expected)
    {
        var manager = _run.StartGame();
        manager.PlayerData.coin = owned;
        GameManager.EarnedCoinsOfCurrentLevel = () => earned;

        manager.SaveLevelProgress();

        Assert.Equal(expected, manager.PlayerData.coin);
        Assert.Equal(expected, SaveSystem.LoadPlayerData()!.coin);
    }

    [Fact]
    public void Thousands_of_random_mutations_never_make_loading_throw()
    {
        var good = TableBytes();
        // The fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var random = new Random(20261223);
        int read = 0;
        int keptAside = 0;
        for (int n = 0; n < 2000; n++)
        {
            var bytes = Mutate(good, random);
            File.WriteAllBytes(_run.SavePath, bytes);
            // Without this, the next damaged file would be kept under a numbered name and the
            // comparison with BadPath would read an older one.
            File.Delete(_run.BadPath);

            var data = SaveSystem.LoadPlayerData();

            if (data is null)
            {
                keptAside++;
                Assert.False(File.Exists(_run.SavePath));
                Assert.Equal(bytes, File.ReadAllBytes(_run.BadPath));
            }
            else
            {
                read++;
                // A mutated file that still decodes counts as a good save and has to stay in
                // place.
                Assert.True(File.Exists(_run.SavePath));
            }
        }

        // Both outcomes occur: values and names can change and still decode, most damage cannot.
        Assert.True(read > 0 && keptAside > 0, $"read {read}, kept aside {keptAside}");
    }

    [Fact]
    public void Random_mutations_never_make_the_start_up_throw()
    {
        var good = TableBytes();
        var random = new Random(7);
        for (int n = 0; n < 150; n++)
        {
            // A new run per round gives each start-up its own folder and reset static state, and
            // it is disposed before the next round begins.
            using var run = new ShellRun(audioTemplate: false);
            var bytes = Mutate(good, random);
            File.WriteAllBytes(run.SavePath, bytes);

            var manager = run.StartGame();
            run.Host.RunFrames(2);

            Assert.NotNull(manager.PlayerData);
            // The inequality of two booleans means exactly one of the files exists: the save was
            // either read and left in place or moved aside, never both and never lost.
            Assert.True(File.Exists(run.SavePath) != File.Exists(run.BadPath));
        }
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_old_save_readable()
    {
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 2, coin = 20 });
        // The hook receives the temporary file's path once that file is complete and before it
        // takes the save's name. Throwing here stops the save between the two steps, and the
        // length check shows that the temporary file was already whole.
        SaveSystem.BeforeRename = temp =>
        {
            Assert.Equal(149, new FileInfo(temp).Length);
            throw new IOException("power cut");
        };

        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 3, coin = 40 });

        // The hook is static and would break later saves as well, so it is cleared before anything
        // else happens.
        SaveSystem.BeforeRename = null;
        Assert.Equal(TableBytes(), File.ReadAllBytes(_run.SavePath));
        var data = SaveSystem.LoadPlayerData();
        Assert.Equal((2, 20), (data!.unlockedLevel, data.coin));
        Assert.Single(_run.Messages("could not save"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_real_crash_does_not_disturb_loading()
    {
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 5, coin = 50 });
        // The name follows the pattern of a temporary save and the content is cut short. The
        // loader must go by the exact save name and not pick up this leftover.
        File.WriteAllBytes(Path.Combine(_run.DataDir, $".{SaveSystem.FileName}.0123456789abcdef.tmp"), TableBytes()[..60]);

        var data = SaveSystem.LoadPlayerData();

        Assert.Equal((5, 50), (data!.unlockedLevel, data.coin));
    }

    [Fact]
    public void A_failed_write_is_logged_the_game_goes_on_and_the_next_save_tries_again()
    {
        var manager = _run.StartGame();
        // A folder standing where the file should go makes every write fail, as a read-only folder would.
        Directory.CreateDirectory(_run.SavePath);
        manager.PlayerData.coin = 70;

        manager.SaveLevelProgress(4);

        Assert.Equal((4, 70), (manager.PlayerData.unlockedLevel, manager.PlayerData.coin));
        Assert.Single(_run.Messages("could not save"));
        // A failed save must also clear away its temporary file, or each new try would leave
        // another one behind.
        Assert.Empty(Directory.GetFiles(_run.DataDir, "*.tmp", SearchOption.AllDirectories));

        Directory.Delete(_run.SavePath);
        // With the obstacle gone the same manager saves again, so one failed write must not switch
        // saving off. The coins of 70 were held in memory meanwhile and reach the disk now.
        manager.SaveLevelProgress(5);

        var data = SaveSystem.LoadPlayerData();
        Assert.Equal((5, 70), (data!.unlockedLevel, data.coin));
    }

    [Fact]
    public void The_first_read_of_a_sound_switch_stores_1_and_says_on()
    {
        Assert.False(Preferences.Default.HasKey(SaveSystem.gameMusic));

        Assert.True(SaveSystem.GameMusic);

        Assert.Equal(1, Preferences.Default.GetInt(SaveSystem.gameMusic, -1));
        Assert.Contains("\"GameMusic\": 1", File.ReadAllText(_run.PreferencesPath), StringComparison.Ordinal);
        // Reading one switch stores that key alone; the other stays absent until it is read
        // itself.
        Assert.False(Preferences.Default.HasKey(SaveSystem.gameSound));
    }

    /// <summary>
    /// On means exactly 1, so other non-zero values such as 2 or -1 count as off. Reading also
    /// leaves the stored number as it is and does not tidy it to 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_stored_switch_is_on_exactly_when_it_is_1(int stored, bool on)
    {
        Preferences.Default.SetInt(SaveSystem.gameSound, stored);

        Assert.Equal(on, SaveSystem.GameSound);
        Assert.Equal(stored, Preferences.Default.GetInt(SaveSystem.gameSound));
    }

    [Fact]
    public void Writing_a_switch_stores_1_or_0_at_once()
    {
        SaveSystem.GameSound = false;
        // A new Preferences object reads from the folder, so the value must have reached the disk
        // during the assignment, without a separate save call.
        Assert.Equal(0, new Preferences(_run.DataDir).GetInt(SaveSystem.gameSound, -1));

        SaveSystem.GameMusic = true;
        Assert.Equal(1, new Preferences(_run.DataDir).GetInt(SaveSystem.gameMusic, -1));
    }

    /// <summary>One random damage: flipped bytes, a cut, an inserted or a removed run, or a changed value.</summary>
    private static byte[] Mutate(byte[] good, Random random)
    {
        var b = new List<byte>(good);
        // The upper bound of Next is excluded, so one to three damages are applied in turn, each
        // to the result of the one before. An earlier one can empty the list, which is why the
        // cases that index into it check the count.
        int kinds = random.Next(1, 4);
        for (int k = 0; k < kinds; k++)
        {
            switch (random.Next(5))
            {
                case 0:
                    for (int i = random.Next(1, 5); i > 0 && b.Count > 0; i--)
                    {
                        // Flips a single bit of a random byte, up to four times. The same bit can
                        // be hit twice and so be restored.
                        b[random.Next(b.Count)] ^= (byte)(1 << random.Next(8));
                    }

                    break;
                case 1:
                    // The cut can fall anywhere from 0, which empties the file, to the count,
                    // which removes nothing.
                    int cut = random.Next(b.Count + 1);
                    b.RemoveRange(cut, b.Count - cut);
                    break;
                case 2:
                    b.InsertRange(random.Next(b.Count + 1), Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256)));
                    break;
                case 3:
                    if (b.Count > 1)
                    {
                        int at = random.Next(b.Count);
                        // The run is shortened at the end of the list: with 149 bytes, a start at
                        // 147 and a length of 7, two bytes are removed.
                        b.RemoveRange(at, Math.Min(b.Count - at, random.Next(1, 8)));
                    }

                    break;
                default:
                    if (b.Count > 0)
                    {
                        // The new value may equal the old one, so a mutated file can turn out
                        // identical to the good one. Callers must therefore accept a successful
                        // load.
                        b[random.Next(b.Count)] = (byte)random.Next(256);
                    }

                    break;
            }
        }

        return [.. b];
    }
}
