using System.Numerics;
using Busline.Engine.Rendering;
using Busline.Engine.Tests.Core;
using Busline.Engine.Ui;

namespace Busline.Engine.Tests.Platform;

public class UiTests
{
    static Image Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        return o.AddComponent<Image>();
    }

    [Theory]
    // anchor min, anchor max, pivot, position, size delta -> x, y, width, height inside a 1280 × 720 parent
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 540f, 310f, 200f, 100f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -20f, 10f, 300f, 50f, 960f, 10f, 300f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1240f, 680f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 60f, 0f, 660f, 1280f, 60f)]
    public void Anchors_pivot_and_offsets_place_a_rect_in_its_parent(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        using var game = new TestGame();
        game.Scene("A", _ => { });
        game.Start("A");
        var rt = game.Host.ActiveScene.CreateObject("r").AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        Assert.Equal(new Rect(x, y, w, h), rt.LayoutIn(new Rect(0, 0, 1280, 720)));
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    public void Canvas_scales_its_reference_screen_to_the_window(int width, int height, float scale)
    {
        using var game = new TestGame();
        Image? box = null;
        game.Scene("A", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            box = Box(canvas, "Box", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        });
        game.Start("A");
        game.Host.Ui.ScreenSize = new Vector2(width, height);
        game.Host.Ui.Layout();
        Assert.Equal(new Rect(width - 110 * scale, height - 60 * scale, 100 * scale, 50 * scale), box!.ScreenRect);
    }

    sealed class Tapper
    {
        public readonly ScriptedInput Input = new();
        long frame = 1;

        public Tapper Tap(float x, float y, float releaseX = float.NaN, float releaseY = float.NaN)
        {
            Input.Pointer(frame++, x, y, true);
            Input.Pointer(frame++, float.IsNaN(releaseX) ? x : releaseX, float.IsNaN(releaseY) ? y : releaseY, false);
            return this;
        }

        public long Frames => frame;
    }

    static (TestGame Game, SceneObject Canvas) Screen(Action<SceneObject> build, Tapper taps)
    {
        var game = new TestGame();
        game.Scene("A", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            build(canvas);
        });
        game.Start("A");
        game.Host.Input.Source = taps.Input;
        return (game, game.Host.ActiveScene.Roots[0]);
    }

    [Fact]
    public void The_pointer_hits_the_last_painted_raycast_target()
    {
        Image? under = null, over = null;
        var (game, _) = Screen(c =>
        {
            under = Box(c, "Under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
            over = Box(c, "Over", new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(200, 200));
        }, new Tapper());
        using (game)
        {
            game.Frames(1);
            var ui = game.Host.Ui;
            Assert.Same(over, ui.HitTest(new Vector2(640, 360)));
            Assert.Same(under, ui.HitTest(new Vector2(560, 360)));
            over!.RaycastTarget = false;
            Assert.Same(under, ui.HitTest(new Vector2(640, 360)));
            under!.SceneObject.SetActive(false);
            ui.Layout();
            Assert.Null(ui.HitTest(new Vector2(640, 360)));
        }
    }

    [Fact]
    public void A_tap_clicks_once_a_tap_that_slides_off_does_not_and_a_label_on_the_button_passes_the_tap_on()
    {
        var clicks = 0;
        var taps = new Tapper().Tap(640, 360).Tap(640, 360, 10, 10).Tap(645, 362);
        var (game, _) = Screen(c =>
        {
            var image = Box(c, "Go", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            image.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            var caption = image.SceneObject.Scene.CreateObject("Text", image.SceneObject);
            caption.AddComponent<RectTransform>().Stretch();
            // Raycast on, as if a designer forgot to turn it off: the tap still reaches the button behind it.
            caption.AddComponent<Label>().RaycastTarget = true;
        }, taps);
        using (game)
        {
            game.Frames(2);
            Assert.Equal(1, clicks);
            game.Frames(2);
            Assert.Equal(1, clicks);
            game.Frames(2);
            Assert.Equal(2, clicks);
        }
    }

    [Fact]
    public void Pointer_down_and_up_reach_any_widget_and_a_pressed_button_shows_its_pressed_tint()
    {
        var log = new List<string>();
        Button? button = null;
        Image? image = null;
        var (game, _) = Screen(c =>
        {
            image = Box(c, "Pedal", new Vector2(0, 1), new Vector2(0, 0), new Vector2(100, 100));
            var events = image.SceneObject.AddComponent<PointerEvents>();
            events.OnPointerDown.AddListener(() => log.Add("down"));
            events.OnPointerUp.AddListener(() => log.Add("up"));
            button = image.SceneObject.AddComponent<Button>();
        }, new Tapper().Tap(50, 670, 600, 300));
        using (game)
        {
            game.Frames(1);
            Assert.Equal(new[] { "down" }, log);
            game.Host.Ui.Layout();
            Assert.Equal(button!.Colors.Pressed, image!.Tint);
            game.Frames(1);
            // Up goes to the widget that took the down, wherever the pointer is then.
            Assert.Equal(new[] { "down", "up" }, log);
        }
    }

    [Fact]
    public void Click_by_name_presses_only_a_shown_interactable_button()
    {
        var clicks = 0;
        Button? button = null;
        var (game, _) = Screen(c =>
        {
            button = Box(c, "PauseButton", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => clicks++);
        }, new Tapper());
        using (game)
        {
            var ui = game.Host.Ui;
            Assert.True(ui.Click("PauseButton"));
            button!.Interactable = false;
            Assert.False(ui.Click("PauseButton"));
            button.Interactable = true;
            button.SceneObject.SetActive(false);
            Assert.False(ui.Click("PauseButton"));
            Assert.False(ui.Click("Nothing"));
            Assert.Equal(1, clicks);
            Assert.Equal(3, ui.MissedClicks);
            Assert.Contains(game.Log.Lines(), l => l.Contains("'Nothing'"));
        }
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        var ran = false;
        using var game = new TestGame();
        game.Scene("A", _ => { });
        game.Start("A");
        var e = new UiEvent();
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => ran = true);
        e.Invoke();
        Assert.True(ran);
        Assert.Contains(game.Log.Lines(Logging.LogLevel.Error), l => l.Contains("boom"));
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer_and_moves_its_fill()
    {
        Slider? slider = null;
        RectTransform? fill = null;
        var seen = new List<float>();
        var input = new ScriptedInput().Pointer(1, 540, 360, true).Pointer(2, 690, 360).Pointer(3, 690, 360, false);
        var (game, _) = Screen(c =>
        {
            var track = Box(c, "Volume", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 20));
            slider = track.SceneObject.AddComponent<Slider>();
            slider.MaxValue = 10;
            slider.WholeNumbers = true;
            var f = c.Scene.CreateObject("Fill", track.SceneObject);
            fill = f.AddComponent<RectTransform>();
            slider.FillRect = fill;
            slider.OnValueChanged.AddListener(seen.Add);
        }, new Tapper());
        using (game)
        {
            game.Host.Input.Source = input;
            game.Frames(3);
            Assert.Equal(8f, slider!.Value);
            Assert.Equal(new[] { 8f }, seen);
            Assert.Equal(0.8f, fill!.AnchorMax.X, 3);
            slider.Value = 42;
            Assert.Equal(10f, slider.Value);
        }
    }

    [Fact]
    public void A_busy_indicator_turns_on_the_real_clock_while_the_game_is_paused()
    {
        BusyIndicator? spinner = null;
        var (game, _) = Screen(c =>
        {
            var o = c.Scene.CreateObject("Busy", c);
            o.AddComponent<RectTransform>();
            spinner = o.AddComponent<BusyIndicator>();
            spinner.Speed = 0.5f;
        }, new Tapper());
        using (game)
        {
            Time.TimeScale = 0;
            game.Frames(10, 0.1f);
            Assert.Equal(180f, spinner!.Angle, 1);
        }
    }

    [Fact]
    public void Text_set_from_characters_reads_back_as_written_through_changes_of_length_and_counts_only_real_changes()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { });
        game.Start("A");
        var label = game.Host.ActiveScene.CreateObject("timer").AddComponent<Label>();
        label.Text = "  00:01:00";
        var versions = label.TextVersion;
        // A countdown running past zero changes length and back; each text must read whole, never a mix of two.
        foreach (var shown in new[] { "  00:00:99", "  00:00:-5", "  00:00:00", "  00:00:-5", "  00:00:-6", "  -01:-01:-50" })
        {
            label.SetText(shown);
            Assert.Equal(shown, label.Text);
        }
        Assert.Equal(versions + 6, label.TextVersion);
        label.SetText("  -01:-01:-50");
        Assert.Equal(versions + 6, label.TextVersion);
        label.Text = "done";
        label.SetText("  00:00:-6");
        Assert.Equal("  00:00:-6", label.Text);
    }

    [Fact]
    public void A_long_text_of_a_reserved_length_is_written_without_allocating_and_reads_back_whole()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { });
        game.Start("A");
        var label = game.Host.ActiveScene.CreateObject("panel").AddComponent<Label>();
        var shorter = new string('a', 70) + "\n1";
        var longer = new string('b', 70) + "\n123";
        label.ReserveLengths(shorter.Length, longer.Length);
        label.SetText("warm");
        var before = GC.GetAllocatedBytesForCurrentThread();
        label.SetText(shorter);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(shorter, label.Text);
        Assert.Equal(0, after - before);
        label.SetText(longer);
        Assert.Equal(longer, label.Text);
        // Beyond what was reserved it still works, with a string of its own.
        var longest = new string('c', 90);
        label.SetText(longest);
        Assert.Equal(longest, label.Text);
    }
}
