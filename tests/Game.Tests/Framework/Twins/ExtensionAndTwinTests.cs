/*
 * Checks the BF extension methods and stores against their HR twins, together with a few sample
 * records and helpers. The tests share one TestHost field, and since xUnit builds a new instance
 * of the class for each test, the log and stored entries are read from a fresh host each time.
 * Twin tests write through one namespace and read through the other, so a difference in keys or
 * encoding shows as a failed read. Several checks read the host's log or the counters of a
 * sequence, and there the order of the statements matters, because a later call changes what an
 * earlier check reads.
 */
using BF;
using Game.Tests.Support;
using HR = Harrowby;

namespace Game.Tests.Framework.Twins;

/// <summary>The extension functions, the twin utilities over the same code, and the sample records.</summary>
public sealed class ExtensionAndTwinTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Yields 0 to n-1 and counts its enumerations, so a test can tell when a consumer starts
    /// reading and whether it disposes what it opened.
    /// </summary>
    private sealed class Counted(int n) : IEnumerable<int>
    {
        public int Opened;
        public int Closed;

        /// <summary>
        /// As an iterator, the body waits for the first MoveNext: calling GetEnumerator alone
        /// leaves Opened at 0. The finally block runs when the loop ends or when a started
        /// enumerator is disposed early, so Closed also counts a reader that stops halfway.
        /// </summary>
        public IEnumerator<int> GetEnumerator()
        {
            Opened++;
            try
            {
                for (var i = 0; i < n; i++) yield return i;
            }
            finally
            {
                Closed++;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void Zip_pairs_lazily_stops_at_the_shorter_side_closes_both_and_reports_a_missing_side_on_the_first_step()
    {
        var (a, b) = (new Counted(3), new Counted(5));
        var zipped = BF.TessalExtension.Zip(a, b, static (x, y) => x * 10 + y);
        Assert.Equal(0, a.Opened);
        // With x * 10 + y the pairs (0,0), (1,1) and (2,2) give 0, 11 and 22. The values 3 and 4
        // of b find no partner and are dropped.
        Assert.Equal([0, 11, 22], zipped);
        // Read before the Count below, which enumerates the sources again and raises these
        // numbers. The closed count of b proves that the longer side is disposed although it still
        // has items.
        Assert.Equal((1, 1, 1, 1), (a.Opened, a.Closed, b.Opened, b.Closed));
        Assert.Equal(3, zipped.Count());

        // Building the sequence with a null side must not throw; the error comes when First takes
        // a step. The type arguments are written out because a null argument gives the compiler
        // nothing to infer from.
        var missing = BF.TessalExtension.Zip<int, int, int>(null, b, static (x, y) => x);
        Assert.Equal("seqA", Assert.Throws<ArgumentNullException>(() => missing.First()).ParamName);
        Assert.Equal("seqB", Assert.Throws<ArgumentNullException>(() => BF.TessalExtension.Zip<int, int, int>(a, null, static (x, y) => x).ToList()).ParamName);
    }

    [Fact]
    public void Shuffle_gives_a_new_list_of_the_same_elements_and_leaves_the_input_alone()
    {
        int[] source = [1, 2, 3, 4, 5, 6, 7, 8];
        var shuffled = BF.TessalExtension.Shuffle(source);
        // Both sides are sorted, so the check compares the elements and stays independent of the
        // random order.
        Assert.Equal(source.Order(), shuffled.Order());
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], source);
        Assert.Equal([7], BF.TessalExtension.Shuffle(new[] { 7 }));
        Assert.Empty(BF.TessalExtension.Shuffle(Array.Empty<int>()));
    }

    [Fact]
    public void Values_colours_and_ranges()
    {
        // The alpha of 0.2 leaves no trace in the text. 0.5 * 255 is 127.5 and must come out as 7F
        // (127), so rounding up to 80 would fail here.
        Assert.Equal("#FF7F00", new Color(1f, 0.5f, 0f, 0.2f).ToRGBHex());
        // Components outside 0 to 1 are clamped: 2 becomes FF and -1 becomes 00.
        Assert.Equal("#FF0000", new Color(2f, -1f, 0f, 1f).ToRGBHex());
        // The two range checks differ at the lower bound: 5 lies in 5 to 10 for IsBetween but not
        // for IsBetweenThan, which first accepts 6.
        Assert.Equal((true, false, true), (5.IsBetween(5, 10), 5.IsBetweenThan(5, 10), 6.IsBetweenThan(5, 10)));
        Assert.Equal((true, true, false), (((int[]?)null).IsNullOrEmpty(), "".IsNullOrEmpty(), new List<int> { 1 }.IsNullOrEmpty()));
        var t = new GameObject("t").transform;
        t.localPosition = new Vector3(1f, 2f, 3f);
        // The setter returns the transform, so calls can be chained, and it leaves x and z as they
        // were.
        Assert.Equal(new Vector3(1f, 9f, 3f), t.SetLocalPositionY(9f).localPosition);
        Action? none = null;
        // Passes if calling a null action throws nothing.
        none.CallSafe();
    }

    [Fact]
    public void Add_trigger_keeps_one_entry_per_event_type_and_a_click_calls_each_listener_once()
    {
        var trigger = new GameObject("t").AddComponent<EventTrigger>();
        var calls = new List<string>();
        trigger.AddTrigger(EventTriggerType.PointerClick, _ => calls.Add("first"));
        trigger.AddTrigger(EventTriggerType.PointerClick, _ => calls.Add("second"));
        // The second call must join the entry the first one made for PointerClick; a second entry
        // would fail here.
        Assert.Single(trigger.triggers);
        trigger.OnPointerClick(new PointerEventData(null));
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void Get_value_warns_of_a_missing_key_only_when_asked_and_the_twin_never_does()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };
        // A key that is present raises no warning even with the flag on, and a missing key with
        // the flag off returns the default of 7 silently.
        Assert.Equal((1, 7), (map.GetValue("a", 0, true), map.GetValue("b", 7, false)));
        Assert.DoesNotContain(_host.Log.Entries, e => e.Type == LogType.Warning);
        // The twin gets the same flag as the framework call below but stays silent. The checks for
        // no warning have to come before that call, since its warning stays in the log.
        Assert.Equal(7, HR.TessalExtension.GetValue(map, "b", 7, true));
        Assert.DoesNotContain(_host.Log.Entries, e => e.Type == LogType.Warning);
        Assert.Equal(7, map.GetValue("b", 7, true));
        Assert.Contains(_host.Log.Entries, e => e.Message == "Did not find expected value 'b' in dictionary. Set default value(7)!");
        // The factory's value is both returned and stored, which the next line confirms.
        Assert.Equal(3, map.GetOrAdd("c", static () => 3));
        Assert.Equal(3, map["c"]);
    }

    [Fact]
    public void The_twin_store_reads_and_writes_the_same_entries_as_the_framework_store()
    {
        BF_PlayerPrefs.SetInt("KEY_PLAY_COUNT", 7);
        Assert.Equal(7, HR.HR_PlayerPrefs.GetInt("KEY_PLAY_COUNT"));
        // The vector goes the other way, written by the twin and read by the framework store, so
        // both directions are covered.
        HR.HR_PlayerPrefs.SetVector3("KEY_SPOT", new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), BF_PlayerPrefs.GetVector3("KEY_SPOT"));
        Assert.Equal(BF_PlayerPrefs.MakeHash("KEY_PLAY_COUNT"), HR.HR_PlayerPrefs.MakeHash("KEY_PLAY_COUNT"));
        Assert.Equal(BF_PlayerPrefs.GetSecurityValue("KEY_PLAY_COUNT"), HR.HR_PlayerPrefs.GetSecurityValue("KEY_PLAY_COUNT"));
    }

    /// <summary>
    /// The empty subclass gives the generic base a type of its own, and its name is the one the
    /// created object is expected to carry.
    /// </summary>
    private sealed class Keeper : HR.SceneBehaviourSingleton<Keeper>
    {
    }

    [Fact]
    public void A_twin_scene_singleton_made_by_its_lookup_survives_a_scene_load()
    {
        // A separate host, because the scene load needs two registered scenes and a known first
        // one.
        using var host = TestHost.Game(e =>
        {
            e.Scenes.Register("One", 0, () => { });
            e.Scenes.Register("Two", 1, () => { });
        }, firstScene: "One");
        var made = Keeper.Instance;
        // The flag is cleared after Instance has created the object, so the object survives the
        // load whatever the flag says at that moment.
        made._isPersistant = false;
        host.Run(() => Engine.SceneManagement.SceneManager.LoadScene("Two"));
        host.Step();
        // An engine object converts to false once destroyed, so this checks that it is alive and
        // not merely that the reference is set.
        Assert.True(made);
        Assert.Equal("Keeper", made.name);
    }

    [Fact]
    public void The_twin_logger_puts_the_category_in_front_and_splits_long_texts_into_pieces_of_a_thousand()
    {
        HR.SystemLog.Verbose(HR.SystemLogCategory.Pool, "ready");
        HR.SystemLog.WarningFormat("{0}+{1}", 1, 2);
        // 2500 characters are cut into 1000, 1000 and 500.
        HR.SystemLog.PrintSplitLog(new string('x', 2500));
        HR.SystemLog.PrintSplitLog("");
        var lines = _host.Log.Entries.Select(e => e.Message).ToList();
        Assert.Equal(["[Pool] ready", "[NoName] 1+2"], lines.Take(2));
        // Exact lengths show that the pieces carry no category prefix. The list ends after 500, so
        // the empty text must have logged nothing.
        Assert.Equal([1000, 1000, 500], lines.Skip(2).Select(l => l.Length));
    }

    [Fact]
    public void The_twin_console_collects_every_line_while_enabled()
    {
        var console = new GameObject("ConsoleDebug").AddComponent<HR.ConsoleDebug>();
        Debug.LogError("broken");
        // Once disabled, the component must stop collecting, so Single below finds only the line
        // logged before.
        console.enabled = false;
        Debug.Log("unseen");
        Assert.Equal(("broken", LogType.Error), (console.logs.Single().message, console.logs.Single().type));
    }

    [Fact]
    public void The_sample_records_keep_their_defaults_through_json_and_the_palette_falls_back_to_grade_four()
    {
        var json = BF_Json.Serialize(new MyObject());
        // The comparison is on the exact text, so renaming or reordering a field of the record, or
        // adding one, breaks it.
        Assert.Equal("""{"str":"myData","score":0}""", json);
        var back = BF_Json.Deserialize<MyObject>(json)!;
        Assert.Equal(("myData", 0), (back.str, back.score));
        Assert.Equal("""{"packetType":1,"playerListIndex":2,"score":30}""", BF_Json.Serialize(new PacketScoreInfo { packetType = 1, playerListIndex = 2, score = 30 }));
        // Grade 5 has a colour of its own, while 0, 3 and the out-of-range 7 all get the same
        // fallback.
        Assert.Equal(["#FF5757", "#F78EFF", "#F78EFF", "#F78EFF"], new[] { 5, 0, 3, 7 }.Select(ColorHelper.GetSlideNoticeEquipGradeColor));
        BF_Util.Test();
    }
}
