/*
 * Drives the engine's scene directly, over fake ports and a clock that moves only when a test
 * moves it, to pin down routines, glides, redraws, pointer and key input, and the release of
 * pictures. Each test builds its own scene with Bare, so no state passes between them. Time goes
 * by through SceneTime.Advance, or by setting the clock and calling Frame. Redraws are observed in
 * two ways: Version differs once something needs drawing, and TakeChanges hands over the changed
 * elements, returning false when the whole scene must be drawn again.
 */
using System.Collections;
using Fourhand.Client.Engine;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.SceneCore;

public class SceneCoreTests
{
    /// <summary>
    /// Builds a scene with none of the client's screens in it. The clock and the log are returned
    /// beside it because tests move the one and read the other; tests that show a dialog add the
    /// Dialogs layer themselves.
    /// </summary>
    private static (Engine.Scene scene, ManualClock clock, ListLog log) Bare()
    {
        var clock = new ManualClock();
        var log = new ListLog();
        var scene = new Engine.Scene(new Ports
        {
            Http = new ScriptedHttp(),
            Images = new FakeImages(),
            Settings = new MemorySettings(),
            Device = new FixedDevice("d"),
            Log = log,
            Random = new FixedRandom(),
            App = new FakeApp(),
            Clock = clock,
        });
        return (scene, clock, log);
    }

    /// <summary>
    /// Counts the two pointer events apart: OnTap comes after a press and release on the element,
    /// OnPress at the press itself and only where HasEventTrigger is set.
    /// </summary>
    private sealed class Taps : Component, ITapHandler, IPressHandler
    {
        public int TapCount, PressCount;
        public void OnTap() => TapCount++;
        public void OnPress() => PressCount++;
    }

    [Fact]
    public void Routines_run_to_their_first_wait_at_once_and_wake_exactly_when_it_ends()
    {
        var (scene, clock, _) = Bare();
        var steps = new List<double>();
        IEnumerator Body()
        {
            steps.Add(clock.Now);
            yield return new WaitSeconds(1);
            steps.Add(clock.Now);
            // Yielding another enumerator runs it to its end before this body goes on, so Inner's
            // half second adds to the second already waited.
            yield return Inner();
            steps.Add(clock.Now);
        }
        IEnumerator Inner()
        {
            // A bare number waits that many seconds, just as WaitSeconds does.
            yield return 0.5;
        }
        var h = scene.Routines.Start(Body());
        // No time has passed and no frame was run: Start itself ran the body up to its first
        // yield.
        Assert.Equal([0.0], steps);
        SceneTime.Advance(scene, clock, 0.99);
        Assert.Single(steps);
        // From 0.99 to 1.5 in one call, yet the wake at 1.0 is noted as 1.0. Inner then waits from
        // 1.0 to 1.5, and the last step falls exactly on the end of the advance.
        SceneTime.Advance(scene, clock, 0.51);
        Assert.Equal([0.0, 1.0, 1.5], steps);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void The_loop_rests_until_the_next_wake_but_never_a_busy_loop()
    {
        var (scene, clock, _) = Bare();
        IEnumerator Pause()
        {
            yield return 0.5;
            yield return null;
        }
        // With nothing waiting, the rest is the whole limit passed in.
        Assert.Equal(0.25, scene.SecondsToRest(0.25));
        scene.Routines.Start(Pause());
        clock.Now = 0.2;
        // The wake is due at 0.5 and the clock stands at 0.2, which leaves 0.3; a limit of 0.25 is
        // shorter and wins in the next check.
        Assert.Equal(0.3, scene.SecondsToRest(1), 9);
        Assert.Equal(0.25, scene.SecondsToRest(0.25));
        clock.Now = 0.6;
        // The wake at 0.5 is already past, which would give -0.1; the rest has a floor of a
        // millisecond, so the loop does not spin.
        Assert.Equal(0.001, scene.SecondsToRest(1));
        // The frame resumes the routine, which now yields null and waits for the next frame, so
        // the floor applies again.
        scene.Frame();
        Assert.Equal(0.001, scene.SecondsToRest(1));

        // While something glides the loop comes back every frame, so the motion is smooth.
        var (gliding, _, _) = Bare();
        gliding.Tweens.MoveTo(Card(gliding), 100, 0, 1);
        Assert.Equal(1.0 / 60, gliding.SecondsToRest(1), 9);
    }

    [Fact]
    public void A_redraw_is_asked_only_for_what_changed_and_all_of_it_when_something_shows_or_hides()
    {
        var (scene, _, _) = Bare();
        var plain = scene.Add("plain");
        plain.Rect = new Rect(0, 0, 100, 100);
        plain.AddComponent(new Taps());
        var button = scene.Add("button");
        button.Rect = new Rect(200, 0, 100, 100);
        button.AddComponent(new Taps());
        // Only this control has a hover look; plain takes taps too but is not Hoverable, and that
        // is the difference tested below.
        button.Hoverable = true;
        var changes = new List<Element>();
        // Empties what the setup left pending, so that later calls report only what the test does.
        scene.TakeChanges(changes);
        changes.Clear();

        // Over a control with no hover look nothing on screen changes.
        var v = scene.Version;
        scene.PointerMove(50, 50);
        Assert.Equal(v, scene.Version);
        // Onto the button and off it again: each move redraws the button.
        foreach (var x in new[] { 250f, 50f })
        {
            // At 250 the pointer enters the button and at 50 it leaves it for plain. Only the
            // button is listed both times.
            changes.Clear();
            scene.PointerMove(x, 50);
            Assert.True(scene.TakeChanges(changes));
            Assert.Equal([button], changes);
        }

        changes.Clear();
        plain.Text = "1";
        // Two changes before one take still list the element once.
        plain.Text = "2";
        Assert.True(scene.TakeChanges(changes));
        Assert.Equal([plain], changes);

        changes.Clear();
        plain.Hide();
        button.Text = "3";
        // Hiding plain alters what is drawn at all, so the answer is false and the button's own
        // small change no longer matters.
        Assert.False(scene.TakeChanges(changes));
        Assert.DoesNotContain(plain, scene.DrawOrder());
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_a_failing_one_ends_alone()
    {
        var (scene, clock, log) = Bare();
        var resumed = 0;
        IEnumerator Counting()
        {
            while (true)
            {
                // An int is taken as seconds, like the double in the first test.
                yield return 1;
                resumed++;
            }
        }
        IEnumerator Failing()
        {
            yield return 1;
            throw new InvalidOperationException("boom");
        }
        var counting = scene.Routines.Start(Counting());
        scene.Routines.Start(Failing());
        // Counting wakes at 1 and 2, which makes two resumes. Failing throws at 1, and the second
        // wake of Counting shows that the exception did not end its neighbour.
        SceneTime.Advance(scene, clock, 2);
        scene.Routines.Stop(counting);
        // Stopping a routine already stopped must do no harm.
        scene.Routines.Stop(counting);
        SceneTime.Advance(scene, clock, 5);
        Assert.Equal(2, resumed);
        Assert.Contains(log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
        // Both are gone from the count, the stopped one and the one that threw.
        Assert.Equal(0, scene.Routines.Count);
    }

    /// <summary>
    /// Starts at the origin, so that the position reads directly as the distance glided.
    /// </summary>
    private static Element Card(Engine.Scene scene)
    {
        var card = scene.Add("card");
        card.Rect = new Rect(0, 0, 10, 10);
        return card;
    }

    [Fact]
    public void A_new_glide_on_a_gliding_element_replaces_the_old_one_and_takes_it_where_the_new_one_goes()
    {
        var (scene, clock, _) = Bare();
        var card = Card(scene);
        scene.Tweens.MoveTo(card, 100, 0, 1, Ease.Linear);
        SceneTime.Advance(scene, clock, 0.2);
        // Linear, 0.2 of 1 second: a fifth of the way to 100.
        Assert.Equal(20, card.Rect.X, 3);
        // Turned back halfway: from where it stands, and the first glide no longer pulls at it.
        scene.Tweens.MoveTo(card, 0, 50, 0.4, Ease.Linear);
        Assert.Equal(1, scene.Tweens.Count);
        SceneTime.Advance(scene, clock, 0.2);
        // Half of the 0.4 seconds has gone, so the card is midway between (20, 0), where it was
        // turned, and (0, 50).
        Assert.Equal((10f, 25f), (card.Rect.X, card.Rect.Y));
        // Runs past the time when the first glide would have ended; had it survived, X would be
        // drawn towards 100.
        SceneTime.Advance(scene, clock, 2);
        Assert.Equal((0f, 50f), (card.Rect.X, card.Rect.Y));
        Assert.Equal(0, scene.Tweens.Count);
    }

    [Fact]
    public void Finishing_a_glide_puts_the_element_at_its_end_and_runs_its_end_once()
    {
        var (scene, clock, _) = Bare();
        var card = Card(scene);
        var ends = 0;
        scene.Tweens.MoveTo(card, 100, 40, 1, done: () => ends++);
        SceneTime.Advance(scene, clock, 0.3);
        // Ends the glide at 0.3 of its second: the card jumps to the target and done is called
        // within this call.
        scene.Tweens.Finish(card);
        Assert.Equal((100f, 40f, 1), (card.Rect.X, card.Rect.Y, ends));
        Assert.False(scene.Tweens.IsMoving(card));
        // Moved by hand afterwards, it stays where it was put.
        card.MoveBy(-100, -40);
        SceneTime.Advance(scene, clock, 2);
        // With no glide left, Finish neither moves the card nor calls done again, so ends stays at
        // 1.
        scene.Tweens.Finish(card);
        Assert.Equal((0f, 0f, 1), (card.Rect.X, card.Rect.Y, ends));
    }

    /// <summary>
    /// Placed on the dialog's panel and claiming each key it is given, so Seen tells exactly which
    /// ones got past the field.
    /// </summary>
    private sealed class KeysSeen : Component, IKeyHandler
    {
        public readonly List<Key> Seen = [];

        public bool OnKey(Key key)
        {
            Seen.Add(key);
            return true;
        }
    }

    /// <summary>A dialog with a text field beside keys of its own: what types into the field acts on nothing.</summary>
    [Theory]
    [InlineData(Key.Digit1, false)]
    [InlineData(Key.Digit8, false)]
    [InlineData(Key.Yes, false)]
    [InlineData(Key.Score, false)]
    [InlineData(Key.LastTrick, false)]
    [InlineData(Key.Down, true)]
    [InlineData(Key.Help, true)]
    [InlineData(Key.Back, true)]
    [InlineData(Key.Enter, true)]
    public void In_a_focused_field_letters_and_digits_are_typing_and_reach_no_key_of_the_dialog(Key key, bool acts)
    {
        var (scene, _, _) = Bare();
        scene.Layers.Add("Dialogs");
        var (dialog, panel) = Look.Dialog(scene.Root, "dialog", 400, 300);
        var field = Look.InputBox(panel, "field", 20, 20, 200, 40, "", 10);
        var keys = panel.AddComponent(new KeysSeen());
        dialog.Show();
        scene.Frame();
        // The field was not focused by the test: showing the dialog and running a frame gave it
        // the focus, on which all the cases depend.
        Assert.Same(field, scene.Focused);
        scene.KeyDown(key);
        Assert.Equal(acts ? [key] : [], keys.Seen);
    }

    /// <summary>
    /// The length counts UTF-16 units, and the emoji takes two. After "abc" it fills 5 exactly;
    /// after "abcd" only one unit is free, so it is left out whole, while "xyz" gives just its x.
    /// The control character in the last case is dropped.
    /// </summary>
    [Theory]
    [InlineData("abc", "😀", 5, "abc😀")]
    [InlineData("abcd", "😀", 5, "abcd")]
    [InlineData("abcd", "xyz", 5, "abcdx")]
    [InlineData("", "a\u0007b", 5, "ab")]
    public void A_field_takes_what_is_typed_up_to_its_length_and_never_half_a_character(string before, string typed, int max, string after) =>
        Assert.Equal(after, InputField.AsTyped(before, typed, max));

    [Fact]
    public void After_StopAll_no_routine_runs_again_nor_does_one_started_later()
    {
        var (scene, clock, _) = Bare();
        var ran = 0;
        IEnumerator Counting()
        {
            while (true)
            {
                ran++;
                yield return 1;
            }
        }
        // The body runs once here, up to its wait, and that is the only run counted: ran stays at
        // 1 through the late start and the five seconds.
        var running = scene.Routines.Start(Counting());
        scene.Routines.StopAll();
        // What the old scene's components start once it is gone (an answer that still reaches them) never runs.
        var late = scene.Routines.Start(Counting());
        SceneTime.Advance(scene, clock, 5);
        Assert.Equal((1, false, false, 0), (ran, running.IsRunning, late.IsRunning, scene.Routines.Count));
    }

    [Theory]
    [InlineData("fill")]
    [InlineData("border")]
    [InlineData("borderWidth")]
    [InlineData("cornerRadius")]
    [InlineData("textStyle")]
    [InlineData("picture")]
    [InlineData("layer")]
    [InlineData("input")]
    [InlineData("typed")]
    [InlineData("text")]
    [InlineData("rect")]
    public void A_change_an_element_shows_asks_for_its_redraw_and_the_same_value_again_for_none(string property)
    {
        var (scene, _, _) = Bare();
        // The layer case moves the card to this layer, so it must be in the drawing order first.
        scene.Layers.Add("Top");
        var e = Card(scene);
        var picture = Picture.Drawn("p", 1, 1);
        var field = new InputField();
        // Text typed into a field can redraw an element only if the field belongs to one. The
        // input case leaves it unattached, since attaching it is the change under test.
        if (property == "typed") e.Input = field;
        // Kept as an action so that the very same change can be made twice. The last arm serves
        // rect, and would also catch any new property name that is given no arm of its own.
        Action set = property switch
        {
            "fill" => () => e.Fill = Look.Gold,
            "border" => () => e.Border = Look.Gold,
            "borderWidth" => () => e.BorderWidth = 3,
            "cornerRadius" => () => e.CornerRadius = 6,
            "textStyle" => () => e.TextStyle = new TextStyle(30, Look.Gold),
            "picture" => () => e.Picture = picture,
            "layer" => () => e.Layer = "Top",
            "input" => () => e.Input = field,
            "typed" => () => field.Text = "Оля",
            "text" => () => e.Text = "7",
            _ => () => e.Rect = new Rect(5, 5, 10, 10),
        };
        var changes = new List<Element>();
        // Taken after the setup above, so that attaching the field does not count as the change.
        scene.TakeChanges(changes);
        changes.Clear();
        var before = scene.Version;
        set();
        Assert.NotEqual(before, scene.Version);
        scene.TakeChanges(changes);
        Assert.Contains(e, changes);
        // For these three only the first half is checked; the textStyle action, for one, builds a
        // new TextStyle on each call.
        if (property is "textStyle" or "input" or "typed") return;
        before = scene.Version;
        set();
        // The value is already in place, so setting it again must leave the version alone.
        Assert.Equal(before, scene.Version);
    }

    [Fact]
    public void A_shown_dialog_shields_what_lies_beneath_and_a_tap_needs_press_and_release_on_one_element()
    {
        var (scene, _, _) = Bare();
        var button = scene.Add("button");
        button.Rect = new Rect(100, 100, 200, 60);
        var taps = button.AddComponent(new Taps());
        var other = scene.Add("other");
        other.Rect = new Rect(400, 100, 200, 60);
        other.AddComponent(new Taps());
        var (dialog, _) = Look.Dialog(scene.Root, "dialog", 400, 300);
        scene.Layers.Add("Dialogs");

        // Pressed on the button and released over the other element: neither half makes a tap
        // alone.
        scene.PointerDown(150, 120);
        scene.PointerUp(450, 120);
        Assert.Equal(0, taps.TapCount);

        scene.PointerDown(150, 120);
        scene.PointerUp(150, 120);
        Assert.Equal(1, taps.TapCount);
        Assert.Equal(0, taps.PressCount); // no event trigger on the element

        dialog.Show();
        scene.PointerDown(150, 120);
        scene.PointerUp(150, 120);
        Assert.Equal(1, taps.TapCount);
        // The point is answered by the dialog itself, not by the button beneath it.
        Assert.Same(dialog, scene.HitTest(150, 120));

        dialog.Hide();
        button.HasEventTrigger = true;
        // No release follows: with the trigger set, and the dialog hidden again, the press alone
        // is reported.
        scene.PointerDown(150, 120);
        Assert.Equal(1, taps.PressCount);
    }

    [Fact]
    public void Changes_to_hidden_elements_cost_no_redraw_and_showing_them_does()
    {
        var (scene, _, _) = Bare();
        var view = scene.Add("view");
        var label = view.Add("label");
        view.Hide();
        var before = scene.Version;
        label.Text = "hidden";
        // The label is hidden and shown again while its parent stays hidden, so nothing on screen
        // differs; it ends visible in its own right, ready to appear with the view.
        label.Hide();
        label.Show();
        Assert.Equal(before, scene.Version);
        view.Show();
        Assert.NotEqual(before, scene.Version);
        before = scene.Version;
        label.Text = "seen";
        Assert.NotEqual(before, scene.Version);
    }

    [Fact]
    public void A_downloaded_picture_is_released_once_no_element_shows_it()
    {
        var (scene, _, _) = Bare();
        var a = scene.Add("a");
        var b = scene.Add("b");
        // One picture on two elements: it may be released only after both have let it go.
        var picture = FakeImages.Square(2, 2);
        a.Picture = picture;
        b.Picture = picture;
        a.Picture = null;
        Assert.Empty(scene.TakeReleasedPictures());
        // Replacing a picture lets go of the old one just as setting null does, and b was the last
        // to show it.
        b.Picture = FakeImages.Square(2, 2, "next");
        Assert.Same(picture, Assert.Single(scene.TakeReleasedPictures()));
        // Handed over once: the renderer frees each texture once.
        Assert.Empty(scene.TakeReleasedPictures());
        // Shown again later and replaced again, it is released again.
        a.Picture = picture;
        a.Picture = null;
        Assert.Same(picture, Assert.Single(scene.TakeReleasedPictures()));
    }

    [Fact]
    public void A_press_a_release_and_a_focus_change_each_redraw_and_a_release_with_nothing_pressed_taps_nothing()
    {
        var (scene, _, _) = Bare();
        var button = scene.Add("button");
        button.Rect = new Rect(100, 100, 200, 60);
        var taps = button.AddComponent(new Taps());
        var field = Look.InputBox(scene.Root, "field", 400, 100, 200, 60, "", 10);
        // The order matters: the release completes the press before it, which gives the one tap
        // counted below, and the focus comes last.
        foreach (var act in new Action[] { () => scene.PointerDown(150, 120), () => scene.PointerUp(150, 120), () => scene.Focus(field) })
        {
            var before = scene.Version;
            act();
            Assert.NotEqual(before, scene.Version);
        }
        var v = scene.Version;
        // The field already has the focus, so nothing changes.
        scene.Focus(field);
        Assert.Equal(v, scene.Version);

        // The press was used up by the release in the loop, so neither a release over the button
        // nor one elsewhere adds to the count of 1.
        scene.PointerUp(150, 120);
        scene.PointerUp(900, 600);
        Assert.Equal(1, taps.TapCount);
        // Pressed, then hidden before the release: no tap.
        scene.PointerDown(150, 120);
        button.Hide();
        scene.PointerUp(150, 120);
        Assert.Equal(1, taps.TapCount);
    }
}
