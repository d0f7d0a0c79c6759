/*
 * Feeds generated bytes and text to the game's parsers and checks what comes out against rules
 * that hold for any input. For each kind of data a generator builds the inputs and a Check method
 * holds the rules; the random tests reach it through Sample, the fixture replay calls it directly,
 * so both apply the same checks. Checks that need the engine run inside Logged, which hands back
 * the warnings and errors for the caller to judge. One test's cases share a host and a temporary
 * folder, so they run one after another and clear what an earlier case could leave behind.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using CsCheck;
using Engine;
using Game.Framework.App;
using Game.Framework.Data;
using Game.Framework.Tables;
using Game.Gameplay;
using Xunit.Abstractions;

namespace Reliability.Tests;

/// <summary>
/// Random and mutated inputs for every parser of outside data: map files, design tables, the text table, the
/// stored player record and store files. No exception may escape a parser, and a refusal is one clear log line.
/// A few thousand cases each here; ROBOBOUNCE_FUZZ_CASES=100000 by hand. A shrunk failing case goes into
/// fixtures/ (one file per case, under the parser's folder), where <see cref="Kept_failing_cases_stay_mended"/>
/// replays it on every run.
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// NumberStyles.None accepts digits only, so an unset variable, a sign, a space, zero or a
    /// number too large for a long gives 3000.
    /// </summary>
    private static readonly long Cases = long.TryParse(Environment.GetEnvironmentVariable("ROBOBOUNCE_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3000;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this folder belongs to one test
    /// but is shared by its thousands of cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("fuzz-").FullName;
    private TestHost? _host;

    public void Dispose()
    {
        // The host goes first because its save folder lies inside the folder deleted next.
        _host?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Made on first use, then kept for the rest of the test: building an engine per case would be
    /// slow, and a test that needs no engine, such as the store files one, never builds it.
    /// </summary>
    private TestHost Host => _host ??= new TestHost(persistent: Path.Combine(_dir, "save"));

    /// <summary>Runs one case in the engine with a fresh log; gives the warnings and errors it logged.</summary>
    private List<LogEntry> Logged(Action run)
    {
        // Uses the field, not the property: before the first case there is no host and nothing to
        // clear.
        _host?.Log.Clear();
        Host.Run(run);
        // An exception or assertion that was logged instead of thrown would not fail the case by
        // itself, so the log is searched for both.
        Assert.DoesNotContain(Host.Log.Entries, e => e.Type is LogType.Exception or LogType.Assert);
        return Host.Log.Entries.Where(e => e.Type is LogType.Warning or LogType.Error).ToList();
    }

    /// <summary>
    /// CsCheck would otherwise spread cases over several threads, and the checks share the host,
    /// its log, the folder and the store counter; hence the single thread.
    /// </summary>
    private void Sample<T>(Gen<T> gen, Action<T> check, Func<T, string>? print = null)
        => gen.Sample(check, writeLine: output.WriteLine, iter: Cases, threads: 1, print: print);

    // ---- map files ----

    private static readonly Gen<byte[]> Maps = Gen.OneOf(
        Gen.Byte.Array[0, 64],
        Gen.Select(Gen.Short[-2, 13], Gen.Short[-2, 170], Gen.Short[-40, 3000], Gen.Byte.Array[0, 2000], Gen.Int[-20, 20],
            (w, h, time, cells, cut) =>
            {
                // The length follows the declared size, give or take cut bytes, so files come out
                // exact, short or long. A width of 9, a height of 10 and a cut of -3 give the
                // header plus 87 bytes. Negative sizes count as 0 and the sum is held at 0, so the
                // header always fits.
                var bytes = new byte[QL_MapData.HeaderSize + Math.Max(0, Math.Max(0, (int)w) * Math.Max(0, (int)h) + cut)];
                BinaryPrimitives.WriteInt16LittleEndian(bytes, w);
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2), h);
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(4), time);
                // The random cells repeat until the map is full, each brought into 0 to 26. With
                // no cells the bytes are all 1, which also avoids a remainder by zero.
                for (var i = QL_MapData.HeaderSize; i < bytes.Length; i++) bytes[i] = cells.Length == 0 ? (byte)1 : (byte)(cells[i % cells.Length] % 27);
                return bytes;
            }));

    private void CheckMap(byte[] bytes)
    {
        var refusals = Logged(() =>
        {
            BF_App.MapFiles.isMapFileLoadDone = true;
            var rule = QL_MapData.CheckShipRules(bytes);
            var map = new QL_MapData { mapIndex = 4 };
            var parsed = map.OldMapSetting(bytes, 0);
            // CheckMapFile gives null when it finds no fault, and the loader must agree with it
            // both ways: it parses what the check passes and refuses what the check faults.
            Assert.Equal(QL_MapData.CheckMapFile(bytes) == null, parsed);
            if (parsed) Assert.Equal(map.width * map.height, map.blockType.Length);
            // The checks are nested: a file that passes the ship rules must pass the play rules,
            // and one that passes the play rules must parse. A rule added to an outer check alone
            // breaks this.
            if (QL_MapData.CheckPlayRules(bytes) == null) Assert.True(parsed);
            if (rule == null) Assert.Null(QL_MapData.CheckPlayRules(bytes));
        });
        Assert.True(refusals.Count <= 1, string.Join(" | ", refusals.Select(e => e.Message)));
        // The map index is counted from 0 and the file name from 1, so the index 4 set above has
        // to show up as ROUND05.BIN.
        Assert.All(refusals, e => Assert.Contains("ROUND05.BIN", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void Map_files() => Sample(Maps, CheckMap, Convert.ToHexString);

    // ---- design tables ----

    private static readonly Gen<string> Cell = Gen.OneOf(
        Gen.OneOf("", "0", "1", "-1", "8", "801", "1501", "450", "1000000000", "2147483647", "2147483648", "-2147483649",
            "1.5", "1e40", "NaN", "Infinity", "-0", " 7 ", "x", "Parts", "Prefabs/Character/", "Robot", "true", "\r", "한글"),
        Gen.String[Gen.Char["0123456789-.eE \r\"'x"], 0, 12]);

    /// <summary>
    /// Up to 12 rows of up to 40 cells, with one line ending for the whole table. Rows differ in
    /// length, so missing and surplus columns come up often.
    /// </summary>
    private static readonly Gen<string> Table = Cell.Array[0, 40].Array[0, 12].Select(rows =>
        string.Join(Gen.Bool.Single() ? "\r\n" : "\n", rows.Select(cells => string.Join('\t', cells))));

    /// <summary>
    /// The position is the number CheckTable switches on, and the name is also the fixture folder
    /// under tables/. A new table goes at the end and needs its own case there, or it falls to the
    /// ads loader.
    /// </summary>
    private static readonly string[] TableNames = ["tbl_pool", "tbl_cameraAni", "tbl_character", "tbl_parts", "tbl_ads"];

    private void CheckTable(int which, string text)
    {
        Logged(() =>
        {
            var name = "TableData/" + TableNames[which];
            // Registered without the extension, while the loaders below are given the name with
            // .txt.
            EngineContext.Current.Resources.RegisterAsset(name, () => new TextAsset(text));
            var tables = BF_Table.Instance;
            switch (which)
            {
                case 0: tables.InitTblPool(name + ".txt"); break;
                case 1: tables.InitTblCameraAni(name + ".txt"); break;
                case 2: tables.InitTblCharacter(name + ".txt"); break;
                case 3: tables.InitTblParts(name + ".txt"); break;
                default: tables.InitTblAds(name + ".txt"); break;
            }
            // Checked whichever table was loaded: no pool row may ask for more than the limits,
            // however large the number in the text, such as 2147483647.
            Assert.All(tables.m_tblPool.Values, p => Assert.True(p.preloadAmount <= BF_Table.MaxPreload && p.limitAmount <= BF_Table.MaxInstances));
            // The answer does not matter here; the call only has to survive whatever rows the
            // tables now hold.
            _ = tables.UnplayableFault(InGame_SceneMain.RobotCharacterRow);
        });
    }

    [Fact]
    public void Design_tables()
        => Sample(Gen.Select(Gen.Int[0, TableNames.Length - 1], Table), t => CheckTable(t.Item1, t.Item2), t => TableNames[t.Item1] + ": " + Escape(t.Item2));

    // ---- the text table ----

    private static readonly Gen<string> TextTable = Gen.OneOf(Gen.OneOf("Term", "Term\tEnglish\tKorean", "Term\t\tEnglish\tEnglish", "\uFEFFTerm\tEnglish"), Cell)
        .Array[0, 6].Array[0, 10].Select(rows => string.Join('\n', rows.Select(cells => string.Join('\t', cells))));

    private void CheckTextTable(string text)
    {
        var refusals = Logged(() =>
        {
            var store = LocalizationStore.Of(EngineContext.Current);
            // A refused table ends the case here, leaving only its log lines to be checked. An
            // accepted one must also stand a lookup in each language it declares, including those
            // from empty or repeated headings.
            if (!store.LoadTextTable(text, "fuzzed text table")) return;
            foreach (var language in store.Languages)
            {
                store.CurrentLanguage = language;
                _ = store.GetTranslation("Term");
            }
        });
        Assert.All(refusals, e => Assert.Contains("text table", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void The_text_table() => Sample(TextTable, CheckTextTable, Escape);

    // ---- the stored player record ----

    private static readonly Gen<string> RecordToken = Gen.OneOf(
        Gen.OneOf("{", "}", "[", "]", ",", ":", "\"stageData\"", "\"index\"", "\"status\"", "\"starCount\"", "\"bestScore\"",
            "\"selectGameMode\"", "\"level\"", "\"gold\"", "0", "1", "-1", "90", "2147483648", "1e400", "null", "true", "\"x\"", "\"\\u0000\""),
        Gen.String[0, 6].Select(s => "\"" + s.Replace("\\", "", StringComparison.Ordinal).Replace("\"", "", StringComparison.Ordinal) + "\""));

    /// <summary>
    /// Three kinds: loose JSON tokens, which rarely form a document; a well-formed record of one
    /// stage whose status and stars may be out of range; and plain text. The second kind gets past
    /// the parser and so exercises the mending.
    /// </summary>
    private static readonly Gen<string> Records = Gen.OneOf(
        RecordToken.Array[0, 60].Select(t => string.Concat(t)),
        Gen.Select(Gen.Int[0, 89], Gen.Int[-3, 5], Gen.Int[-5, 5], (i, status, stars) =>
            $$"""{"selectGameMode":0,"stageData":[{"index":{{i}},"status":{{status}},"starCount":{{stars}},"bestScore":1}]}"""),
        Gen.String[0, 80]);

    /// <summary>The record's parser and mending: never an exception, and what comes out is a record the game can use.</summary>
    private static void CheckRecordParse(string text)
    {
        if (!PlayerDataJson.TryParse(text, out var record, out var problems))
        {
            Assert.NotEmpty(problems);
            return;
        }
        // A record with one stage of 5 stars parses, yet must leave here with MAX_STAGE stages and
        // stars within 0 to 3.
        record.Normalise();
        Assert.Equal(QL_Constant.MAX_STAGE, record.stageData.Count);
        Assert.All(record.stageData, s => Assert.InRange(s.starCount, 0, 3));
        Assert.All(record.stageData, s => Assert.True(s.bestScore >= 0));
    }

    /// <summary>The whole start-up read of the stored record (store, decode, parse, mend): one line at most.</summary>
    private void CheckRecord(string text)
    {
        // The parser runs alone first, so a fault in it shows up before the store and the data
        // manager are involved.
        CheckRecordParse(text);
        var refusals = Logged(() =>
        {
            // Drops what the case before stored, so that the load below sees this text only.
            PlayerPrefs.DeleteAll();
            BF_PlayerPrefs.SetString(BF_DataManager.Instance.KEY_PLAYER_LOCAL_DATA, text);
            BF_DataManager.Instance.LoadPlayerLocalData();
            Assert.All(BF_DataManager.Instance.playerData.stageData, s => Assert.InRange(s.starCount, 0, 3));
        });
        Assert.True(refusals.Count <= 1, string.Join(" | ", refusals.Select(e => e.Message)));
    }

    /// <summary>
    /// With the default 3000 cases the start-up path runs 100 of them, with 100000 it runs 3333,
    /// and it never runs fewer than 100.
    /// </summary>
    [Fact]
    public void Stored_player_records()
    {
        Sample(Records, CheckRecordParse, Escape);
        // Each start-up read saves the store to disk, so the whole path takes a share of the cases.
        Records.Sample(CheckRecord, writeLine: output.WriteLine, iter: Math.Max(100, Cases / 30), threads: 1, print: Escape);
    }

    // ---- store files ----

    private static readonly Gen<byte[]> StoreFiles = Gen.OneOf(
        Gen.Byte.Array[0, 200],
        RecordToken.Array[0, 40].Select(t => Encoding.UTF8.GetBytes("{\"strings\":{" + string.Concat(t) + "},\"ints\":{},\"floats\":{}}")),
        Gen.Select(Gen.OneOf("strings", "ints", "floats", "Strings", "other"), Gen.OneOf("\"a\"", "1", "1.5", "\"NaN\"", "null", "[]", "{}", "2147483648"),
            Gen.Bool, Gen.Bool, (section, value, bom, extra) =>
                (bom ? "\uFEFF"u8.ToArray() : []).Concat(Encoding.UTF8.GetBytes(
                    "{" + (extra ? "\"" + section + "x\":0," : "") + string.Join(",", new[] { "strings", "ints", "floats" }.Select(k =>
                        "\"" + (k == section ? k : k) + "\":" + (k == section ? "{\"k\":" + value + "}" : "{}"))) +
                    (section is "Strings" or "other" ? ",\"" + section + "\":{}" : "") + "}")).ToArray()));

    private int _storeCase;

    private void CheckStoreFile(byte[] bytes)
    {
        // Cases take turns in four folders, store0 to store3, so thousands of cases do not leave
        // thousands of folders.
        var file = Path.Combine(_dir, "store" + (_storeCase++ % 4).ToString(CultureInfo.InvariantCulture), PreferenceStore.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Empties the folder, as a file saved or kept aside by an earlier case would otherwise
        // still lie beside the new one.
        foreach (var old in Directory.GetFiles(Path.GetDirectoryName(file)!)) File.Delete(old);
        File.WriteAllBytes(file, bytes);
        var log = new EngineLog();
        var sink = new ListLogSink();
        log.AddSink(sink);
        var store = new PreferenceStore(file, log);
        _ = store.Keys.Count();
        // Two outcomes are allowed. A file that cannot be read is kept aside byte for byte, with a
        // single log entry naming where; any other file loads without a word and can be saved and
        // read again.
        if (store.KeptAside is { } kept)
        {
            Assert.Equal(bytes, File.ReadAllBytes(kept));
            var warning = Assert.Single(sink.Entries);
            Assert.Contains(kept, warning.Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(sink.Entries);
            store.SetInt("fuzz", 1);
            store.Save();
            Assert.Null(new PreferenceStore(file).KeptAside); // what it writes back reads again
        }
    }

    [Fact]
    public void Store_files() => Sample(StoreFiles, CheckStoreFile, Convert.ToHexString);

    // ---- failing cases found before, kept ----

    public static TheoryData<string> KeptCases()
    {
        var data = new TheoryData<string>();
        var root = Path.Combine(AppContext.BaseDirectory, "fixtures");
        if (Directory.Exists(root))
        {
            foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                data.Add(Path.GetRelativePath(root, file));
        }
        // xUnit fails a theory that has no data, so with no fixtures an empty name stands in, and
        // the test returns at once on it.
        if (data.Count == 0) data.Add("");
        return data;
    }

    [Theory]
    [MemberData(nameof(KeptCases))]
    public void Kept_failing_cases_stay_mended(string fixture)
    {
        if (fixture.Length == 0) return;
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", fixture));
        var text = Encoding.UTF8.GetString(bytes);
        // The first folder picks the check, and anything not named here is taken as a table:
        // tables/tbl_parts/case.txt finds index 3 and runs CheckTable with it.
        switch (fixture.Split(Path.DirectorySeparatorChar)[0])
        {
            case "maps": CheckMap(bytes); break;
            case "stores": CheckStoreFile(bytes); break;
            case "records": CheckRecord(text); break;
            case "texts": CheckTextTable(text); break;
            default:
                var table = Array.IndexOf(TableNames, fixture.Split(Path.DirectorySeparatorChar)[1]);
                Assert.True(table >= 0, "a table fixture sits under tables/<table name>/");
                CheckTable(table, text);
                break;
        }
    }

    /// <summary>
    /// Keeps a printed case on one line, with its tabs and line ends visible, so that it can be
    /// copied into a fixture.
    /// </summary>
    private static string Escape(string s) => s.Replace("\t", "\\t", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);
}
