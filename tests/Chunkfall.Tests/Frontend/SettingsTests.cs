/*
 * Checks the settings window: SettingsWorld builds it with its sliders, marks and arrow previews,
 * and SettingsTests shows, changes and hides it. Data goes two ways. Showing the window fills the
 * controls from the stored keys and the volume sliders from the mixer; changes to the controls are
 * stored at once, while volumes go to the mixer at once and to the store when the window is hidden
 * or destroyed. A test therefore seeds the store or the mixer first, then calls Build and Show,
 * and checks the volume keys after Hide.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Player;
using Chunkfall.Progress;
using Chunkfall.Tests.Progress;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Frontend;

/// <summary>
/// The settings window as the menu has it, saved hidden: the volume sliders (bound to <see cref="AudioSettings"/>)
/// and the controls options with both arrow-set previews.
/// </summary>
sealed class SettingsWorld : TestGame
{
    /// <summary>
    /// This and the fields below are null until Build has run, so a test may use just the inherited
    /// settings and audio before that.
    /// </summary>
    public GameObject window = null!;
    public AudioSettings audioSettings = null!;
    public Controls controls = null!;
    public Slider soundsSlider = null!, musicSlider = null!, arrowsSlider = null!;

    public SettingsWorld() : base(0) { }

    /// <param name="hidden">The window is saved hidden (as in the menu).</param>
    /// <param name="step">Run the first frame (the screens' start) after building.</param>
    public void Build(bool hidden = true, bool step = true)
    {
        // All references are wired inside this one callback and the active state is set last, so a
        // hidden window ends up hidden with its components complete.
        rt.BuildSuspended(() =>
        {
            var canvas = UiObjects.CreateCanvas("Menu", new Vector2(1280, 720));
            window = Rect("Settings", canvas.Transform, Vector2.Zero, new Vector2(900, 600)).GameObject;
            // AudioSettings and Controls sit on the window object itself, so showing or hiding the
            // window is what makes them read or store.
            audioSettings = window.AddComponent<AudioSettings>();
            soundsSlider = MakeSlider("Sounds", new Vector2(0, 200));
            musicSlider = MakeSlider("Music", new Vector2(0, 120));
            // The handler is named by a string, as in a scene's binding; renaming the method in
            // AudioSettings means changing it here too.
            soundsSlider.OnValueChanged.Calls.Add(new UiCall { Target = audioSettings, Method = "setSoundsVolume" });
            musicSlider.OnValueChanged.Calls.Add(new UiCall { Target = audioSettings, Method = "setMusicVolume" });
            audioSettings.soundsSlider = soundsSlider;
            audioSettings.musicSlider = musicSlider;
            // The scene's own slider positions: never the player's values.
            soundsSlider.SetValueWithoutNotify(0.5f);
            // A notified change would call the bound volume methods, and 0.5 stands for -40 dB, so
            // placing the sliders could overwrite the mixer level under test.
            musicSlider.SetValueWithoutNotify(0.5f);

            controls = window.AddComponent<Controls>();
            // The parts share one place and size because the tests look only at their active flags
            // and, for the arrow parents, at their scale.
            GameObject Part(string name) => Rect(name, window.Transform, Vector2.Zero, new Vector2(50, 50)).GameObject;
            controls.joystickGrayed = Part("JoystickGrayed");
            controls.joystickToggle = Part("JoystickToggle");
            controls.joystickDynamicToggle = Part("DynamicToggle");
            controls.joystickStaticToggle = Part("StaticToggle");
            controls.arrowsButton = Part("ArrowsButton");
            controls.arrowsGrayed = Part("ArrowsGrayed");
            controls.arrowsToggle = Part("ArrowsToggle");
            arrowsSlider = MakeSlider("ArrowsSize", new Vector2(0, -200));
            arrowsSlider.OnValueChanged.Calls.Add(new UiCall { Target = controls, Method = "setArrowsSize" });
            controls.arrowsSlider = arrowsSlider;
            controls.arrowsParentPlayer = Part("PlayerArrows").Transform;
            controls.arrowsParentShip = Part("ShipArrows").Transform;
            window.SetActive(!hidden);
        });
        // Without this frame the window is built but its screens have not yet read the mixer or
        // the keys.
        if (step) Frames(1);
    }

    /// <summary>
    /// Needs window to be set already, as the slider is placed under it. The handle area is
    /// stretched over the whole slider.
    /// </summary>
    Slider MakeSlider(string name, Vector2 at)
    {
        var o = Rect(name, window.Transform, at, new Vector2(400, 40));
        var area = UiObjects.Create("Handle Area", o, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var handle = Rect("Handle", area, Vector2.Zero, new Vector2(30, 40));
        var slider = o.GameObject.AddComponent<Slider>();
        slider.HandleRect = handle;
        return slider;
    }

    /// <summary>
    /// The frame after the switch lets a screen shown for the first time run its start before the
    /// test looks at it.
    /// </summary>
    public void Show() { window.SetActive(true); Frames(1); }
    public void Hide() { window.SetActive(false); Frames(1); }

    public float Decibels(string parameter)
    {
        // A wrong parameter name fails here and is not mistaken for a level.
        Assert.True(audio.Mixer.GetFloat(parameter, out var db));
        return db;
    }

    /// <summary>
    /// Reads the object's own flag and not its state in the hierarchy, so marks can be checked
    /// while the window is hidden.
    /// </summary>
    public bool Shown(GameObject? o) => o!.ActiveSelf;
}

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own world, which Dispose
    /// releases.
    /// </summary>
    readonly SettingsWorld w = new();

    public void Dispose() => w.Dispose();

    // ---------------------------------------------------------------- controls

    public static readonly TheoryData<int?, int?, bool, bool> StoredControls = new()
    {
        // isJoystick, isDynamicJoystick as stored (null = absent) → joystick chosen, dynamic
        { null, null, true, true },   // a fresh install: the dynamic joystick
        { 0, 0, true, true },
        { 1, 0, false, true },        // 1 = the arrow buttons
        { 0, 1, true, false },        // 1 = a static joystick
        { 1, 1, false, false },
    };

    [Theory, MemberData(nameof(StoredControls))]
    public void The_controls_screen_shows_the_stored_choices(int? isJoystick, int? isDynamic, bool joystick, bool dynamic)
    {
        // A null in the row writes nothing, so the key stays absent and the screen has to work out
        // the choice from that.
        if (isJoystick is { } a) w.settings.SetInt("isJoystick", a);
        if (isDynamic is { } d) w.settings.SetInt("isDynamicJoystick", d);
        w.Build();
        w.Show();
        var c = w.controls;
        Assert.Equal(joystick, w.Shown(c.joystickToggle));
        // The marks exclude each other: with the joystick chosen, its toggle shows together with
        // the grayed arrows and the button to pick them; otherwise the grayed joystick and the
        // arrows toggle show.
        Assert.Equal(!joystick, w.Shown(c.joystickGrayed));
        Assert.Equal(!joystick, w.Shown(c.arrowsToggle));
        Assert.Equal(joystick, w.Shown(c.arrowsGrayed));
        Assert.Equal(joystick, w.Shown(c.arrowsButton));
        Assert.Equal(dynamic, w.Shown(c.joystickDynamicToggle));
        Assert.Equal(!dynamic, w.Shown(c.joystickStaticToggle));
        // Showing keeps the stored meaning (an absent key reads as the same choice it is written as).
        Assert.Equal(joystick ? 0 : 1, w.settings.GetInt("isJoystick"));
        Assert.Equal(dynamic ? 0 : 1, w.settings.GetInt("isDynamicJoystick"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Choices_made_on_the_controls_screen_come_back_the_next_time_it_is_shown(bool joystick, bool dynamic)
    {
        w.Build();
        w.Show();
        // The joystick call is the one that stores the choice; the arrows call only switches
        // marks, so the two are made with opposite values to keep the screen consistent.
        w.controls.setActiveJoystick(joystick);
        w.controls.setActiveArrows(!joystick);
        w.controls.setStaticDynamicJoystick(dynamic);
        w.Hide();
        // Both keys hold 0 for true and 1 for false, which lets an absent key, read as 0, mean the
        // dynamic joystick.
        Assert.Equal(joystick ? 0 : 1, w.settings.GetInt("isJoystick"));          // inverted on purpose
        Assert.Equal(dynamic ? 0 : 1, w.settings.GetInt("isDynamicJoystick"));
        // Read back from the file, as the next run (or the HUD) sees it.
        var reread = new SettingsStore(new FileStore(w.folder));
        Assert.Equal(joystick ? 0 : 1, reread.GetInt("isJoystick"));
        Assert.Equal(dynamic ? 0 : 1, reread.GetInt("isDynamicJoystick"));

        // Whatever the marks show while hidden, showing the screen sets them from the keys.
        foreach (var o in new[] { w.controls.joystickToggle, w.controls.arrowsToggle, w.controls.joystickDynamicToggle, w.controls.joystickStaticToggle })
            o!.SetActive(true);
        w.Show();
        // Every mark was switched on above, so the ones now off were switched off by showing the
        // screen.
        Assert.Equal(joystick, w.Shown(w.controls.joystickToggle));
        Assert.Equal(!joystick, w.Shown(w.controls.arrowsToggle));
        Assert.Equal(dynamic, w.Shown(w.controls.joystickDynamicToggle));
        Assert.Equal(!dynamic, w.Shown(w.controls.joystickStaticToggle));
    }

    [Fact]
    public void Choosing_the_arrows_alone_writes_no_key()
    {
        w.Build();
        w.Show();
        w.controls.setActiveJoystick(true);
        // The stored 0 must survive this call, although the screen now marks the arrows. Code that
        // picks the arrows has to call setActiveJoystick(false) as well for the choice to last.
        w.controls.setActiveArrows(true);
        Assert.Equal(0, w.settings.GetInt("isJoystick"));
        Assert.True(w.Shown(w.controls.arrowsToggle));
    }

    [Theory]
    [InlineData(0f, 1.6f)]
    [InlineData(0.3f, 1.87f)]
    [InlineData(1f, 2.5f)]
    public void The_arrow_size_slider_stores_its_value_and_scales_both_previews(float multi, float scale)
    {
        w.Build();
        w.Show();
        // With no key stored the slider already stands at 0, and setting 0 again would notify
        // nobody; for that row it goes to 0.5 first.
        w.arrowsSlider.Value = multi == 0f ? 0.5f : 0f;   // make the next set a change
        w.arrowsSlider.Value = multi;
        Assert.Equal(multi, w.settings.GetFloat("arrowsSizeMulti"));
        // The scale is 1.6 + 0.9 × value, so 0.3 gives 1.87 and the full range runs from 1.6 to
        // 2.5.
        Assert.Equal(scale, w.controls.arrowsParentPlayer!.LocalScale.X, 4);
        Assert.Equal(scale, w.controls.arrowsParentPlayer.LocalScale.Y, 4);
        Assert.Equal(scale, w.controls.arrowsParentShip!.LocalScale.X, 4);
        // The static function must agree with what the previews show, so the formula has one
        // meaning wherever it is used.
        Assert.Equal(scale, Controls.arrowsScale(multi), 4);
    }

    [Fact]
    public void Showing_the_controls_screen_shows_the_stored_size_without_writing_it()
    {
        w.Build();
        w.Show();
        Assert.False(w.settings.HasKey("arrowsSizeMulti"));    // a fresh install: scale 1.6, nothing stored
        Assert.Equal(0f, w.arrowsSlider.Value);
        Assert.Equal(1.6f, w.controls.arrowsParentPlayer!.LocalScale.X, 4);
        w.Hide();
        // Stored while the window is hidden, so only reading the key again on showing can bring
        // the slider to 0.5 and the scale to 1.6 + 0.9 × 0.5 = 2.05.
        w.settings.SetFloat("arrowsSizeMulti", 0.5f);
        w.Show();
        Assert.Equal(0.5f, w.arrowsSlider.Value);
        Assert.Equal(2.05f, w.controls.arrowsParentShip!.LocalScale.Y, 4);
    }

    // ---------------------------------------------------------------- volumes

    [Theory]
    [InlineData(-24f, 0.7f)]
    [InlineData(0f, 1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-40f, 0.5f)]
    public void The_sliders_show_the_mixer_levels(float decibels, float slider)
    {
        // The levels are set before the window is built, because the screen takes its slider
        // positions from the mixer and not from the stored keys.
        w.audio.Mixer.SetFloat("volumeSounds", decibels);
        w.audio.Mixer.SetFloat("volumeMusic", -80f);
        w.Build();
        w.Show();
        // The slider is 1 + decibels / 80, so -24 gives 0.7 and -80 gives 0.
        Assert.Equal(slider, w.soundsSlider.Value, 4);
        Assert.Equal(0f, w.musicSlider.Value, 4);
        // Build does not set these two groups; the screen finds them in the mixer by itself.
        Assert.Same(w.audio.Mixer.FindGroup("Sounds"), w.audioSettings.sounds);
        Assert.Same(w.audio.Mixer.FindGroup("Music"), w.audioSettings.music);
        Assert.Equal(decibels, w.Decibels("volumeSounds"), 3);   // reading moved nothing
    }

    [Fact]
    public void Moving_a_slider_sets_its_group_at_once_and_hiding_the_screen_stores_both()
    {
        w.audio.Mixer.SetFloat("volumeSounds", -24f);
        w.audio.Mixer.SetFloat("volumeMusic", -24f);
        w.Build();
        w.Show();
        // 0.25 becomes -80 + 80 × 0.25 = -60 dB, and the sounds group must stay where it was.
        w.musicSlider.Value = 0.25f;
        Assert.Equal(-60f, w.Decibels("volumeMusic"), 3);
        Assert.Equal(-24f, w.Decibels("volumeSounds"), 3);
        w.soundsSlider.Value = 0f;
        // A plain conversion of -80 dB gives a gain of 0.0001, so an exact 0 shows that the bottom
        // of the range is treated as silence.
        Assert.Equal(0f, w.audio.Mixer.FindGroup("Sounds")!.Gain);   // silent, not merely quiet
        Assert.False(w.settings.HasKey("musicVol"));                  // stored when the screen is hidden
        w.Hide();
        Assert.Equal(0.25f, w.settings.GetFloat("musicVol"), 5);
        Assert.Equal(0f, w.settings.GetFloat("soundsVol"), 5);
    }

    [Fact]
    public void Leaving_the_screen_untouched_stores_the_values_read_from_the_mixer()
    {
        w.audio.Mixer.SetFloat("volumeSounds", -24f);
        // -8 dB is 1 - 8 / 80 = 0.9 on the slider. A stored 0.5 would mean that the scene's own
        // slider position had been saved over the player's level.
        w.audio.Mixer.SetFloat("volumeMusic", -8f);
        w.Build();
        w.Show();
        w.Hide();
        Assert.Equal(0.7f, w.settings.GetFloat("soundsVol"), 5);
        Assert.Equal(0.9f, w.settings.GetFloat("musicVol"), 5);
    }

    [Fact]
    public void A_screen_hidden_before_it_read_the_mixer_stores_nothing()
    {
        w.settings.SetFloat("musicVol", 0.2f);
        // Built visible but without a frame, which leaves the sliders at the scene's 0.5 and the
        // mixer unread.
        w.Build(hidden: false, step: false);
        w.window.SetActive(false);   // hidden before its first frame: the sliders still hold the scene's values
        w.Frames(1);
        // Storing on this hide would have replaced 0.2 with 0.5, so the screen must store only
        // after it has read the mixer.
        Assert.Equal(0.2f, w.settings.GetFloat("musicVol"));
        Assert.False(w.settings.HasKey("soundsVol"));
    }

    [Fact]
    public void The_settings_screen_open_at_a_scene_change_stores_the_sliders()
    {
        w.Build();
        w.Show();
        w.soundsSlider.Value = 0.4f;
        w.rt.CreateScene("next", 1);   // the old scene's objects are destroyed
        // Neither Hide nor another frame has run, so the values must be stored while the old scene
        // is being torn down.
        Assert.Equal(0.4f, w.settings.GetFloat("soundsVol"), 5);
    }
}
