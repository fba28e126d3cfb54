/*
 * Checks the engine's scene rules: the order of frame calls, what activity flags switch off, what
 * a scene load destroys or keeps, how a template is copied and what the find methods return. Most
 * tests build objects in a scene callback, step the host and then read either the objects or the
 * static journal that Recorder behaviours write to. That journal outlives a scene, so it is
 * cleared before a test and again wherever earlier entries would blur a check. Holder and Latch
 * exist to give the copy test many kinds of reference to follow.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Engine;

/// <summary>A value that must outlive scene loads, as the game's cross-scene statics do.</summary>
public static class SurvivingStatic
{
    public static int Value;
}

/// <summary>A behaviour holding references into its own object tree and out of it.</summary>
public sealed class Holder : Behaviour
{
    public GameObject? door;
    public Transform? doorTransform;
    public Holder? self;
    public Recorder? doorRecorder;
    public GameObject? outside;
    public GameObject[] parts = [];
    public List<GameObject> partList = new();
    public int number;
    /// <summary>
    /// The test sets both latch fields to one object, so a copy must end up with one new latch in
    /// both fields, not two.
    /// </summary>
    public Latch? latch;
    public Latch? sameLatch;
    public Dictionary<string, GameObject> byName = new();
    public Mesh? mesh;
    /// <summary>
    /// Bound to a Holder instance, so a copy needs a delegate bound to the copy; otherwise calling
    /// it would change the original.
    /// </summary>
    public Action? onOpen;

    /// <summary>
    /// Raises the number so that a test can see which instance a delegate acts on.
    /// </summary>
    public void Open() => number++;
}

/// <summary>A helper object a behaviour owns, pointing into the object tree.</summary>
public sealed class Latch
{
    public GameObject? door;
    public List<int> history = new();
}

/// <summary>
/// Has no behaviour of its own; it gives the find-by-type checks a type that no other object in
/// their scene carries.
/// </summary>
public sealed class Marker : Behaviour
{
}

public sealed class SceneTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this empties the shared journal
    /// before every one of them.
    /// </summary>
    public SceneTests() => Recorder.Journal.Clear();

    /// <summary>
    /// Matches the start of an entry, so "Update" does not pick up "LateUpdate". The query is lazy
    /// and reads the journal when it is enumerated.
    /// </summary>
    private static IEnumerable<string> Entries(string prefix)
        => Recorder.Journal.Where(e => e.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void Every_object_is_created_before_any_starts_starts_come_before_updates_and_late_updates_after_all_updates()
    {
        using var host = TestGame.WithScene(_ =>
        {
            foreach (var label in new[] { "a", "b", "c" })
            {
                var r = new GameObject(label).AddComponent<Recorder>();
                r.Label = label;
            }
            var off = new GameObject("off").AddComponent<Recorder>();
            off.Label = "off";
            off.Enabled = false;
        });
        // Two frames are needed: the second shows that Start is not repeated and that the late
        // updates of one frame come before the updates of the next.
        host.Step(0.1f);
        host.Step(0.1f);

        var j = Recorder.Journal;
        int lastAwake = j.FindLastIndex(e => e.StartsWith("Awake", StringComparison.Ordinal));
        int firstStart = j.FindIndex(e => e.StartsWith("Start", StringComparison.Ordinal));
        int lastStart = j.FindLastIndex(e => e.StartsWith("Start", StringComparison.Ordinal));
        int firstUpdate = j.FindIndex(e => e.StartsWith("Update", StringComparison.Ordinal));
        // Journal positions stand for time: the last Awake must lie before the first Start, and
        // the last Start before the first Update.
        Assert.True(lastAwake < firstStart);
        Assert.True(lastStart < firstUpdate);
        Assert.Equal(["Start:a", "Start:b", "Start:c"], Entries("Start"));

        // within each frame: every update, then every late update
        Assert.Equal(
            ["Update:a", "Update:b", "Update:c", "LateUpdate:a", "LateUpdate:b", "LateUpdate:c",
             "Update:a", "Update:b", "Update:c", "LateUpdate:a", "LateUpdate:b", "LateUpdate:c"],
            j.Where(e => e.StartsWith("Update", StringComparison.Ordinal) || e.StartsWith("LateUpdate", StringComparison.Ordinal)));

        // Awake is left out of the check, since only Start and the frame calls are ruled out for a
        // disabled behaviour.
        Assert.DoesNotContain(j, e => e.EndsWith(":off", StringComparison.Ordinal) && !e.StartsWith("Awake", StringComparison.Ordinal));
    }

    [Fact]
    public void A_behaviour_disabled_or_on_an_inactive_object_gets_no_frame_calls_until_enabled()
    {
        Recorder? r = null;
        GameObject? parent = null;
        using var host = TestGame.WithScene(_ =>
        {
            parent = new GameObject("parent");
            var child = new GameObject("child");
            child.Transform.SetParent(parent.Transform);
            r = child.AddComponent<Recorder>();
            r.Label = "x";
        });
        // Uses up the one Start call, so that the entries expected after reactivation are only
        // Update and LateUpdate.
        host.Step(0.1f);
        r!.Enabled = false;
        Recorder.Journal.Clear();
        host.StepFrames(3, 0.1f);
        Assert.Empty(Recorder.Journal);

        // The behaviour is enabled again before its parent is switched off, so the silence that
        // follows can come only from the inactive parent.
        r.Enabled = true;
        parent!.SetActive(false);
        host.StepFrames(3, 0.1f);
        Assert.Empty(Recorder.Journal);
        Assert.False(r.GameObject.ActiveInHierarchy);
        // The child's own flag is still true; it is inactive only through its parent. This is why
        // switching the parent on is enough to bring it back.
        Assert.True(r.GameObject.ActiveSelf);

        parent.SetActive(true);
        host.Step(0.1f);
        Assert.Equal(["Update:x", "LateUpdate:x"], Recorder.Journal);
    }

    [Fact]
    public void A_load_destroys_the_old_scene_with_its_pending_calls_and_keeps_statics_and_surviving_objects()
    {
        Recorder? doomed = null;
        Recorder? keeper = null;
        GameObject? plain = null;
        using var host = TestGame.WithScene(_ =>
        {
            doomed = new GameObject("doomed").AddComponent<Recorder>();
            doomed.Label = "doomed";
            plain = new GameObject("plain");
            var k = new GameObject("keeper");
            keeper = k.AddComponent<Recorder>();
            keeper.Label = "keeper";
            GameObject.DontDestroyOnLoad(k);
        }, "First");
        bool secondBuilt = false;
        host.Game.Scenes.Register("Second", _ => { secondBuilt = true; new GameObject("second-thing"); });
        host.Step(0.1f);

        // The three waits are due in 0.5 s and the load happens within the next frame of 0.1 s, so
        // they are all still pending when the old scene goes.
        doomed!.Invoke(nameof(Recorder.Fire), 0.5f);
        doomed.StartCoroutine(doomed.ScaledWait(0.5f));
        keeper!.Invoke(nameof(Recorder.Fire), 0.5f);
        SurvivingStatic.Value = 42;

        SceneManager.LoadScene("Second");
        // the load waits for the end of the frame
        Assert.Equal("First", host.Scene!.Name);
        Assert.False(secondBuilt);
        host.Step(0.1f);

        Assert.Equal("Second", host.Scene!.Name);
        Assert.True(secondBuilt);
        // The C# references stay usable after the load; IsDestroyed is what tells a dead object
        // from a living one.
        Assert.True(doomed.IsDestroyed);
        Assert.True(plain!.IsDestroyed);
        Assert.Null(GameObject.Find("plain"));
        Assert.NotNull(GameObject.Find("second-thing"));
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper.GameObject, GameObject.Find("keeper"));
        Assert.Equal(42, SurvivingStatic.Value);

        // Runs well past the 0.5 s due time. The keeper's call must still fire, which shows that
        // the load drops pending calls by owner and does not empty the whole schedule.
        host.RunFor(1f, 0.1f);
        Assert.DoesNotContain("Fire:doomed", Recorder.Journal);
        Assert.DoesNotContain("scaled:doomed", Recorder.Journal);
        Assert.Contains("Fire:keeper", Recorder.Journal);
    }

    [ExpectsErrorLog("an unknown scene name is logged as an error")]
    [Fact]
    public void An_unknown_scene_is_logged_and_the_running_scene_stays()
    {
        using var host = TestGame.WithScene(_ => new GameObject("still-here"), "Here");
        // The refusal is known at once from the return value. The two frames after it give a
        // wrongly queued load time to show itself.
        Assert.False(host.Game.Scenes.RequestLoad("Nowhere"));
        host.StepFrames(2, 0.1f);
        Assert.True(Log.Contains("[error] scene \"Nowhere\" is not a scene of this game; staying in \"Here\""));
        Assert.Equal("Here", host.Scene!.Name);
        Assert.NotNull(GameObject.Find("still-here"));
    }

    [Theory]
    [InlineData("Mainmenu")]
    [InlineData("MainMenu")]
    public void Both_spellings_of_the_menu_reach_the_same_scene(string asked)
    {
        using var host = TestGame.Create();
        // Counts how often the menu is built. The result must be exactly 1, so neither the boot
        // scene nor the other spelling may cause an extra build.
        int builds = 0;
        // stands in for the menu's builder, so the test does not depend on how the menu is made
        host.Game.Scenes.Register("Mainmenu", _ => { builds++; new GameObject("menu-marker"); });
        host.Game.Start(GameSetup.BootScene);
        // The builder is registered only as "Mainmenu", so "MainMenu" has to be resolved to it,
        // and the scene reports the registered spelling.
        Assert.True(host.Game.Scenes.RequestLoad(asked));
        host.Step(0.1f);
        Assert.Equal("Mainmenu", host.Scene!.Name);
        Assert.Equal(1, builds);
        Assert.NotNull(GameObject.Find("menu-marker"));
    }

    [Fact]
    public void A_copy_of_a_template_points_at_its_own_parts_and_keeps_outside_references()
    {
        GameObject? template = null;
        GameObject? outside = null;
        using var host = TestGame.WithScene(_ =>
        {
            outside = new GameObject("outside");
            template = new GameObject("Bus") { Tag = "Vehicle" };
            var door = new GameObject("Door");
            door.Transform.SetParent(template.Transform);
            var wheel = new GameObject("Wheel");
            wheel.Transform.SetParent(template.Transform);
            var recorder = door.AddComponent<Recorder>();
            recorder.Label = "door";
            var h = template.AddComponent<Holder>();
            h.door = door;
            h.doorTransform = door.Transform;
            h.self = h;
            h.doorRecorder = recorder;
            h.outside = outside;
            // Mixes parts of the template with an object outside it, so a copy has to decide
            // element by element: its own door and wheel, but the same outside object.
            h.parts = [door, wheel, outside];
            h.partList = [wheel, outside];
            h.number = 7;
            h.latch = new Latch { door = door, history = [1, 2] };
            h.sameLatch = h.latch;
            h.byName["wheel"] = wheel;
            h.mesh = new Mesh();
            h.onOpen = h.Open;
        });
        // Lets the template start before it is copied, so that a later Start entry can belong only
        // to the copy.
        host.Step(0.1f);

        var copy = GameObject.Instantiate(template!);
        var original = template!.GetComponent<Holder>()!;
        var ch = copy.GetComponent<Holder>()!;
        // The copy's parts are looked up by name under its own root. This gives the expected
        // objects without relying on the fields being tested.
        var copyDoor = copy.Transform.Find("Door")!.GameObject;
        var copyWheel = copy.Transform.Find("Wheel")!.GameObject;

        Assert.NotSame(original, ch);
        Assert.Same(copyDoor, ch.door);
        Assert.NotSame(original.door, ch.door);
        Assert.Same(copyDoor.Transform, ch.doorTransform);
        Assert.Same(ch, ch.self);
        Assert.Same(copyDoor.GetComponent<Recorder>(), ch.doorRecorder);
        Assert.Equal("door", ch.doorRecorder!.Label);
        Assert.Same(outside, ch.outside);
        Assert.Equal([copyDoor, copyWheel, outside!], ch.parts);
        Assert.Equal([copyWheel, outside!], ch.partList);
        Assert.Equal(7, ch.number);
        Assert.Equal("Vehicle", copy.Tag);
        // helper objects and collections are the copy's own, still pointing into its own tree; resources are shared
        Assert.NotSame(original.latch, ch.latch);
        Assert.Same(ch.latch, ch.sameLatch);
        Assert.Same(copyDoor, ch.latch!.door);
        // A separate list means that adding to one latch's history leaves the other's alone.
        Assert.NotSame(original.latch!.history, ch.latch.history);
        Assert.Same(copyWheel, ch.byName["wheel"]);
        Assert.Same(original.mesh, ch.mesh);
        // Both holders stand at 7. The call must raise only the copy's number, giving 7 and 8; a
        // delegate still bound to the original would give 8 and 7.
        ch.onOpen!();
        Assert.Equal((7, 8), (original.number, ch.number));
        // the template is not disturbed
        Assert.Same(template.Transform.Find("Door")!.GameObject, original.door);
        Assert.Equal(3, original.parts.Length);

        // With the journal empty and the template already started, "Start:door" can come only from
        // the copy. It also shows that the label was copied.
        Recorder.Journal.Clear();
        host.Step(0.1f);
        Assert.Contains("Start:door", Recorder.Journal);
    }

    [Fact]
    public void Find_by_name_tag_and_type_skips_inactive_objects()
    {
        GameObject? hidden = null;
        GameObject? parent = null;
        using var host = TestGame.WithScene(_ =>
        {
            hidden = new GameObject("Stop") { Tag = "BusStop" };
            hidden.AddComponent<Marker>();
            parent = new GameObject("Group");
            var child = new GameObject("Child") { Tag = "Kid" };
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<Marker>();
        });
        // Covers both ways to be inactive: "Stop" through its own flag, and "Child" through its
        // parent while its own flag stays on.
        hidden!.SetActive(false);
        parent!.SetActive(false);

        Assert.Null(GameObject.Find("Stop"));
        Assert.Null(GameObject.FindWithTag("BusStop"));
        Assert.Null(GameObject.Find("Child"));
        Assert.Null(GameObject.FindWithTag("Kid"));
        Assert.Null(GameObject.FindObjectOfType<Marker>());
        Assert.Empty(GameObject.FindGameObjectsWithTag("BusStop"));
        Assert.NotNull(GameObject.FindObjectOfType<Marker>(includeInactive: true));

        // an active object of the same name is found past the inactive one
        var active = new GameObject("Stop") { Tag = "BusStop" };
        Assert.Same(active, GameObject.Find("Stop"));
        Assert.Same(active, GameObject.FindWithTag("BusStop"));

        // "Child" comes back without being touched itself. The first "Stop" is still off, so the
        // Marker found now is the child's.
        parent.SetActive(true);
        Assert.NotNull(GameObject.Find("Child"));
        Assert.NotNull(GameObject.FindObjectOfType<Marker>());
    }
}
