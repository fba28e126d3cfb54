/*
 * Checks the settings panel and the name panel: what they store, what they show and what the audio
 * mixer plays. Volume and control scheme are written to the save as soon as they are changed, and
 * leaving the panel puts the old values back unless the player has saved during this menu visit.
 * The tests therefore compare the save store, the sliders and marks, and the mixer at each stage.
 * Reloading the menu scene starts a new visit, after which the static instances must be read
 * again.
 */
using BusGame.Engine;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

public sealed class SettingsTests
{
    /// <summary>
    /// Reads the level from the mixer itself, so the tests see what is played and not just what is
    /// stored.
    /// </summary>
    private static float MusicDb()
    {
        AudioMixer.Main.GetFloat(AudioMixer.MusicVolume, out var db);
        return db;
    }

    [Fact]
    public void The_first_visit_writes_the_defaults_and_shows_their_marks()
    {
        using var host = Open();
        Assert.Equal("arrow", SaveStore.GetString("Control"));
        Assert.Equal(1, SaveStore.GetInt("cfirst"));
        Assert.True(Menu.arrowing!.ActiveSelf);
        Assert.False(Menu.tiltimg!.ActiveSelf);
        Assert.Equal(1f, SaveStore.GetFloat("MusicVolpp"));
        Assert.Equal(1f, SaveStore.GetFloat("SoundVolpp"));
        // Full volume is 0 dB, as 20 × log10(1) = 0.
        Assert.Equal(0f, MusicDb(), 3);
        var v = Volumecontroller.instance!;
        Assert.True(v.mon!.ActiveSelf && v.son!.ActiveSelf);
        Assert.False(v.moff!.ActiveSelf || v.soff!.ActiveSelf);
    }

    [Fact]
    public void Leaving_unsaved_restores_volumes_and_scheme_and_marks_the_scheme_in_force()
    {
        using var host = Open();
        host.Press("settings");
        host.Press("Scheme_tilt");
        // The tried scheme is in the save before anything is confirmed, so going back has to
        // restore it actively.
        Assert.Equal("tilt", SaveStore.GetString("Control"));
        Volumecontroller.instance!.Musicslider!.Value = 0.2f;
        Assert.Equal(0.2f, SaveStore.GetFloat("MusicVolpp"), 5);
        // 0.2 gives about -13.98 dB, applied at once while the slider moves.
        Assert.Equal(20f * MathF.Log10(0.2f), MusicDb(), 3);
        host.Press("settingback");
        Assert.Equal("arrow", SaveStore.GetString("Control"));
        Assert.Equal(1f, SaveStore.GetFloat("MusicVolpp"));
        Assert.Equal(1f, Volumecontroller.instance.Musicslider.Value);
        Assert.Equal(0f, MusicDb(), 3);
        // the panel marks the scheme that is in force, not the one tried and abandoned
        Assert.True(Menu.arrowing!.ActiveSelf);
        Assert.False(Menu.tiltimg!.ActiveSelf || Menu.steeringimg!.ActiveSelf);
        Assert.Equal("Mainmenu_panel", ShownPanels());
    }

    [Fact]
    public void After_one_save_later_closings_of_the_same_visit_keep_the_changes()
    {
        using var host = Open();
        host.Press("settings");
        // Saving keeps the panel open; it also stops later closings in this visit from restoring
        // the old values.
        host.Press("SettingSaved");
        Assert.Equal("Setting_panel", ShownPanels());
        host.Press("settingback");
        host.Press("settings");
        // Changed after the save and not saved again, yet kept on closing.
        Volumecontroller.instance!.soundslider!.Value = 0.5f;
        host.Press("Scheme_steering");
        host.Press("settingback");
        Assert.Equal(0.5f, SaveStore.GetFloat("SoundVolpp"), 5);
        Assert.Equal("steering", SaveStore.GetString("Control"));

        // a new visit of the menu forgets the save
        host.Game.Scenes.RequestLoad("MainMenu");
        host.Step();
        // The new menu starts its slider from the stored 0.5.
        Assert.Equal(0.5f, Volumecontroller.instance!.soundslider!.Value, 5);
        Assert.True(Menu.steeringimg!.ActiveSelf);
        host.Press("settings");
        // Without a save in this visit, going back drops 0.9 and returns to 0.5.
        Volumecontroller.instance.soundslider.Value = 0.9f;
        host.Press("settingback");
        Assert.Equal(0.5f, SaveStore.GetFloat("SoundVolpp"), 5);
    }

    /// <summary>
    /// The limit lies between the first two values: 0.0002 shows the off mark, 0.0003 the on mark.
    /// </summary>
    [Theory]
    [InlineData(0.0002f, true)]
    [InlineData(0.0003f, false)]
    [InlineData(0.5f, false)]
    public void A_volume_below_three_ten_thousandths_counts_as_off(float value, bool off)
    {
        using var host = Open();
        var v = Volumecontroller.instance!;
        // The marks follow from setting the slider value; no frame has to pass.
        v.Musicslider!.Value = value;
        v.soundslider!.Value = value;
        Assert.Equal(off, v.moff!.ActiveSelf);
        Assert.Equal(!off, v.mon!.ActiveSelf);
        Assert.Equal(off, v.soff!.ActiveSelf);
        Assert.Equal(!off, v.son!.ActiveSelf);
    }

    /// <summary>
    /// 0.1 gives 20 × -1 = -20 dB. Zero would give minus infinity, so it stops at the -80 dB that
    /// 0.0001 reaches, and a value that is not a number plays at full volume.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(float.NaN, 0f)]
    public void Slider_values_map_to_twenty_log_ten_decibels_with_a_finite_floor(float value, float db)
        => Assert.Equal(db, Volumecontroller.ToDecibels(value), 3);

    [Fact]
    public void A_damaged_saved_volume_plays_at_a_sane_level()
    {
        using var host = Open(() =>
        {
            SaveStore.SetInt("fopensound", 1);
            // Both values lie outside the slider range: 7 must play like 1, at 0 dB, and -3 must
            // be raised to the minimum volume.
            SaveStore.SetFloat("MusicVolpp", 7f);
            SaveStore.SetFloat("SoundVolpp", -3f);
        });
        Assert.Equal(0f, MusicDb(), 3);
        Assert.Equal(Volumecontroller.MinimumVolume, Volumecontroller.instance!.soundslider!.Value, 6);
    }

    /// <summary>
    /// Saving an empty or blank name stores Player01. Closing ignores the typed text and stores
    /// You, and it too counts as an answer.
    /// </summary>
    [Theory]
    [InlineData("save", "", "Player01")]
    [InlineData("save", "   ", "Player01")]
    [InlineData("save", "Ada", "Ada")]
    [InlineData("close", "Ada", "You")]
    public void The_name_panel_is_answered_once(string answer, string typed, string stored)
    {
        // With askName the fixture leaves PNENTERED unset, which is what makes the panel open.
        using var host = Open(askName: true);
        var names = Playername.instance!;
        Assert.True(names.IsOpen);
        names.PlayerNameinput!.Text = typed;
        host.Step();
        // This mark depends on the length of the text alone: three spaces hide it, although they
        // are later treated as no name.
        Assert.Equal(typed.Length == 0, names.edit!.ActiveSelf);
        host.Press(answer == "save" ? "SavePlayerName" : "ClosePlayerName");
        Assert.Equal(stored, SaveStore.GetString("playername"));
        Assert.Equal(1, SaveStore.GetInt("PNENTERED"));
        Assert.False(names.IsOpen);
        // The answer is kept in the save, so the panel stays closed on the next visit.
        host.Game.Scenes.RequestLoad("MainMenu");
        host.Step();
        Assert.False(Playername.instance!.IsOpen);
    }

    [Fact]
    public void Typed_names_keep_printable_characters_within_the_limit()
    {
        using var host = Open(askName: true);
        var field = Playername.instance!.PlayerNameinput!;
        host.Game.Ui.SetFocus(field);
        // The bell and tab characters are dropped, and typing stops counting after twelve
        // characters: Bus, Driver and Num make 3 + 6 + 3.
        foreach (var c in "Bus\u0007Driver\tNumber-One-Two") host.Input.Type(c);
        host.Step();
        Assert.Equal("BusDriverNum", field.Text);
        Assert.Equal(Playername.MaxLength, field.Text.Length);
        // Enter in the focused field stores the name, with no press of the save button.
        host.Input.SetKey(Key.Enter, true);
        host.Step();
        Assert.Equal("BusDriverNum", SaveStore.GetString("playername"));
    }

    [Fact]
    public void Avatars_are_shown_not_stored()
    {
        using var host = Open(askName: true);
        var names = Playername.instance!;
        host.Press("Avatar2");
        Assert.Equal(names.imgs[2], names.pic!.Sprite);
        // An index with no picture is ignored, and the avatar chosen before stays.
        names.playerselected(99);
        Assert.Equal(names.imgs[2], names.pic.Sprite);
    }
}
