namespace BusGame.Content.City;

/// <summary>The light a level is played in, as named in the level files ("morning", "noon", "evening", "night").</summary>
public enum TimeOfDay
{
    Morning,
    Noon,
    Evening,
    Night,
}

/// <summary>The weather of a level, as named in the level files ("clear", "rain").</summary>
public enum Weather
{
    Clear,
    Rain,
}

/// <summary>The names of the times of day and the weathers in the level files.</summary>
public static class CityConditions
{
    public static readonly string[] TimeNames = ["morning", "noon", "evening", "night"];
    public static readonly string[] WeatherNames = ["clear", "rain"];

    public static bool TryTime(string? name, out TimeOfDay time)
    {
        int i = Array.IndexOf(TimeNames, name);
        time = i < 0 ? TimeOfDay.Noon : (TimeOfDay)i;
        return i >= 0;
    }

    public static bool TryWeather(string? name, out Weather weather)
    {
        int i = Array.IndexOf(WeatherNames, name);
        weather = i < 0 ? Weather.Clear : (Weather)i;
        return i >= 0;
    }

    public static string UnknownTime(string? name) => $"\"{name}\" is not a time of day ({string.Join(", ", TimeNames)})";

    public static string UnknownWeather(string? name) => $"\"{name}\" is not a weather ({string.Join(", ", WeatherNames)})";
}
