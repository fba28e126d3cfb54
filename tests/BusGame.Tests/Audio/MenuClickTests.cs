/*
 * Presses the buttons of the front-end scenes and of the video overlay, and checks that the click
 * source of each starts playing.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Audio;

public sealed class MenuClickTests
{
    [Theory]
    [InlineData("Mainmenu", "MenuSounds")]
    [InlineData("Boot", "Boot")]
    public void Every_button_of_a_front_end_scene_clicks(string scene, string sourceObject)
    {
        using var host = TestGame.Create();
        // Written before the scene starts, so that its start-up code already finds the value.
        SaveStore.SetInt("PNENTERED", 1);
        host.Game.Start(scene);
        host.Step();
        var clicks = host.Game.Components.Of<AudioSource>().Single(s => s.GameObject.Name == sourceObject && s.Group == AudioGroup.Sound);
        // The list is a copy, because a press may add or remove components while the loop runs.
        var buttons = host.Game.Components.Of<Button>().ToList();
        Assert.NotEmpty(buttons);
        var silent = new List<string>();
        foreach (var b in buttons)
        {
            // show the button's panel whatever the previous press left on screen
            for (var t = b.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
            b.Interactable = true;
            // Silences the previous button's click; otherwise IsPlaying could still be true from
            // it and hide a silent button.
            clicks.Stop();
            // one press a frame, as a player makes them: a stopped click needs a frame to fade out
            host.Step();
            Assert.True(b.Press(), b.GameObject.Name);
            // Names are gathered rather than asserted one by one, so a single run reports all the
            // silent buttons.
            if (!clicks.IsPlaying) silent.Add(b.GameObject.Name);
        }
        Assert.Empty(silent);
    }

    [Theory]
    [InlineData("AdClose")]
    [InlineData("AdMore")]
    public void The_video_overlay_controls_click(string button)
    {
        using var host = TestGame.Create();
        AdController.EnsureExists();
        host.Step();
        Assert.True(AdVideoOverlay.Play(new AdVideoRequest { Network = "test", Seconds = 5f }));
        host.Step();
        Assert.True(host.Press(button));
        // Looked up after the press: the click source must outlive whatever the button does to the
        // overlay.
        var clicks = host.Game.Components.Of<AudioSource>().Single(s => s.GameObject.Name == "AdVideoClick");
        Assert.True(clicks.IsPlaying);
    }
}
