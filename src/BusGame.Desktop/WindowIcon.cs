using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>The window's icon, painted in code like everything else: a yellow bus on a blue tile.</summary>
internal static class WindowIcon
{
    public static void Apply()
    {
        var img = Raylib.GenImageColor(64, 64, new Color(0, 0, 0, 0));
        var body = new Color(250, 200, 40, 255);
        var glass = new Color(40, 60, 85, 255);
        var tyre = new Color(30, 30, 34, 255);
        Raylib.ImageDrawRectangle(ref img, 2, 2, 60, 60, new Color(40, 110, 210, 255));
        Raylib.ImageDrawRectangle(ref img, 6, 16, 52, 30, body);
        for (int i = 0; i < 4; i++) Raylib.ImageDrawRectangle(ref img, 9 + i * 12, 20, 9, 10, glass);
        Raylib.ImageDrawRectangle(ref img, 6, 36, 52, 3, new Color(200, 60, 40, 255));
        Raylib.ImageDrawCircle(ref img, 18, 47, 6, tyre);
        Raylib.ImageDrawCircle(ref img, 46, 47, 6, tyre);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
}
