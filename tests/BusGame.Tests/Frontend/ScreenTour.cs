/*
 * Opens a screen of the game by name and lists the controls a player could press on it, for tests
 * that check layout across screens. Open starts the right scene, or starts the menu and presses
 * its buttons until the wanted panel is up, then returns a running host that the caller disposes.
 * PressableControls takes that host's UI and keeps the widgets a click would really reach, using
 * Clip to allow for scroll views. Overlaps is the shared test for two rectangles colliding.
 */
using BusGame.Engine;
using BusGame.Tests.Parking;
using BusGame.Tests.Racing;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

/// <summary>Every screen of the game opened headless by name, and the controls a player can press on it.</summary>
internal static class ScreenTour
{
    /// <summary>
    /// A name added here needs a case in Open as well, unless the plain menu is what it should
    /// show.
    /// </summary>
    public static readonly TheoryData<string> Screens = new()
    {
        "boot notice", "splash", "player name", "menu", "showroom", "not enough cash", "modes", "city levels",
        "offroad levels", "races", "parking levels", "settings", "key bindings", "quit", "video overlay",
        "driving", "driving with on-screen controls", "parking", "racing",
    };

    public static HeadlessHost Open(string screen)
    {
        // These screens need a host of their own or different menu options, so they return before
        // the common menu start below.
        switch (screen)
        {
            case "boot notice": return TestGame.Create(GameSetup.BootScene);
            case "player name": return MenuFixture.Open(askName: true);
            case "driving": return Driving(OnScreenControlsMode.Never);
            case "driving with on-screen controls": return Driving(OnScreenControlsMode.Always);
            case "parking":
                var parking = ParkingLevel.Start(1).Host;
                // The mode is set once the level is running, and the half second after it gives
                // the on-screen controls time to come up.
                DesktopSettings.Current.ControlsMode = OnScreenControlsMode.Always;
                parking.RunFor(0.5f);
                return parking;
            case "racing":
                // past the countdown, when the driving controls come up
                var race = RaceFixture.Start(1).Host;
                DesktopSettings.Current.ControlsMode = OnScreenControlsMode.Always;
                race.RunFor(12f);
                return race;
        }
        // The splash value has to be stored before the menu scene starts, hence the seed callback:
        // 1 gives the splash screen, and 2 goes past it.
        var host = MenuFixture.Open(() => SaveStore.SetInt("splash", screen == "splash" ? 1 : 2));
        switch (screen)
        {
            case "showroom": host.Press("playmenu"); break;
            // Relies on the next bus costing more than a newly started game has; no coins are
            // seeded here.
            case "not enough cash": host.Press("playmenu"); host.Press("CarNext"); host.Press("buy"); break;
            case "modes": host.Press("playmenu"); host.Press("carselectionplay"); break;
            case "settings": host.Press("settings"); break;
            case "key bindings": host.Press("settings"); host.Press("ChangeKeys"); break;
            case "quit": host.Press("quit"); break;
            case "video overlay": AdVideoOverlay.Play(new AdVideoRequest { Network = "primary", Seconds = 30f }); break;
            case "city levels" or "offroad levels" or "races" or "parking levels":
                host.Press("playmenu");
                host.Press("carselectionplay");
                // The outer case admits four names only, so the discard arm stands for races.
                Menu.ModesButtons(screen switch { "city levels" => 1, "parking levels" => 3, "offroad levels" => 4, _ => 5 });
                Menu.ModeSelect();
                break;
        }
        host.Step();
        return host;
    }

    /// <summary>
    /// The instruction panel has to be closed before the driving screen is clear, and the short
    /// runs before and after let it open and go away.
    /// </summary>
    private static HeadlessHost Driving(OnScreenControlsMode mode)
    {
        var host = DrivingLevels.Level(1, autopilot: false);
        DesktopSettings.Current.ControlsMode = mode;
        host.RunFor(0.5f);
        host.Press("InstructionOK");
        host.RunFor(0.3f);
        return host;
    }

    /// <summary>
    /// The controls a player can press right now, found the way a click finds them: visible buttons,
    /// sliders, scroll bars and text fields that take the pointer, where a click at their middle
    /// reaches them (cut to the lists they scroll in).
    /// </summary>
    public static List<Widget> PressableControls(UiSystem ui)
    {
        var found = new List<Widget>();
        foreach (var w in ui.DrawList)
        {
            if (w is not (Button or Slider or Scrollbar or InputField) || !w.Visible || !w.RaycastTarget) continue;
            var r = w.Rect;
            // Cuts the rectangle to every scroll view above the control, so nested lists narrow it
            // step by step. A button 60 high with 20 showing is then tested at the middle of those
            // 20.
            for (var t = w.Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<ScrollView>() is { } sv)
                    r = Clip(r, sv.Rect);
            // Nothing is left when the control is scrolled right out of its list.
            if (r.Width <= 0 || r.Height <= 0) continue;
            // The hit may be a child of the control, such as its label, so the walk goes up from
            // the hit until it meets the control. If something else covers that point, the walk
            // never meets it and the control is left out.
            var hit = ui.HitTest(r.Center);
            for (var t = hit?.Transform; t != null; t = t.Parent)
                if (t == w.Transform) { found.Add(w); break; }
        }
        return found;
    }

    /// <summary>
    /// Rectangles that do not meet give a size of zero, not a negative one: 0 to 10 against 20 to
    /// 30 gives 10 - 20 = -10, raised to 0.
    /// </summary>
    private static UiRect Clip(UiRect a, UiRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        return new UiRect(x0, y0, MathF.Max(0, MathF.Min(a.Right, b.Right) - x0), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y0));
    }

    /// <summary>
    /// The comparisons are strict, so neighbours that share an edge, such as 0 to 10 and 10 to 20,
    /// do not overlap.
    /// </summary>
    public static bool Overlaps(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

}
