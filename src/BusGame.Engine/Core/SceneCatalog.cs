using System.Reflection;

namespace BusGame.Engine;

/// <summary>Marks a static method <c>void Build(Scene scene)</c> as the builder of a named scene.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SceneBuilderAttribute : Attribute
{
    public SceneBuilderAttribute(string sceneName) => SceneName = sceneName;
    public string SceneName { get; }
}

/// <summary>Marks a static parameterless method that puts a class's statics back to their program-start values.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetStaticsAttribute : Attribute
{
}

/// <summary>Finds the scene builders and static resets of an assembly, so no subsystem edits a shared list.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(Assembly assembly, SceneManager scenes)
    {
        foreach (var type in assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                foreach (var attr in m.GetCustomAttributes<SceneBuilderAttribute>())
                {
                    var build = (Action<Scene>)Delegate.CreateDelegate(typeof(Action<Scene>), m);
                    scenes.Register(attr.SceneName, build);
                }
    }

    /// <summary>Restores every static marked with <see cref="ResetStaticsAttribute"/> (tests do this before each case).</summary>
    public static void ResetStatics(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.GetCustomAttribute<ResetStaticsAttribute>() != null && m.GetParameters().Length == 0)
                    m.Invoke(null, null);
    }
}
