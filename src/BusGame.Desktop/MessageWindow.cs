/*
 * Blocks the caller while it opens a raylib window of its own, wraps the message to fit, redraws
 * it about 30 times a second and closes the window again.
 */
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>A small window that shows one message until the player closes it, presses a key, or a while passes.</summary>
public static class MessageWindow
{
    public static void Show(string message, float seconds = 20f)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(720, 220, GameSetup.Title);
        // Without a window there is nothing to draw on or close, so the message is dropped.
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(30);
        // Wrapping comes after InitWindow because measuring needs the font raylib loads there; 660
        // is the 720 width less a 30 margin on both sides.
        var lines = Wrap(message, 20, 660);
        double until = Raylib.GetTime() + seconds;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until && Raylib.GetKeyPressed() == 0 && !Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 32, 48, 255));
            int y = 30;
            foreach (var line in lines)
            {
                Raylib.DrawText(line, 30, y, 20, Color.RayWhite);
                y += 28;
            }
            Raylib.DrawText("Press any key to close.", 30, 220 - 40, 18, Color.LightGray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    private static List<string> Wrap(string text, int size, int width)
    {
        var lines = new List<string>();
        string current = "";
        foreach (var word in text.Split(' '))
        {
            string next = current.Length == 0 ? word : current + " " + word;
            // A word wider than the limit gets a line to itself, uncut, as an empty line accepts
            // whatever comes first.
            if (current.Length > 0 && Raylib.MeasureText(next, size) > width)
            {
                lines.Add(current);
                current = word;
            }
            else current = next;
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }
}
