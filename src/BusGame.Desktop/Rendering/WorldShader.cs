using Raylib_cs;

namespace BusGame.Desktop.Rendering;

/// <summary>One compiled variant of the world's shader with its uniform locations.</summary>
internal sealed unsafe class WorldShader : IDisposable
{
    public static readonly string[] UniformNames = { "lightDir", "lightColor", "ambient", "fogColor", "fogRange", "unlit", "fogAmount", "atFarPlane", "viewProjection", "shadowNear", "shadowTexel", "shadowMap", "nearBox", "farRight", "farScale", "farOffset" };
    public const int LightDir = 0, LightColor = 1, Ambient = 2, FogColor = 3, FogRange = 4, Unlit = 5, FogAmount = 6, FarPlane = 7, ViewProjection = 8, ShadowNear = 9, ShadowTexel = 10, ShadowSampler = 11, NearBox = 12, FarRight = 13, FarScale = 14, FarOffset = 15;

    private readonly int[] locs = new int[UniformNames.Length];

    public WorldShader(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        for (int i = 0; i < UniformNames.Length; i++) locs[i] = Raylib.GetShaderLocation(Shader, UniformNames[i]);
    }

    public Shader Shader { get; }
    public uint Id => Shader.Id;

    /// <summary>The value of "unlit" last set, so batches that agree skip the call.</summary>
    public float UnlitNow { get; set; } = -1f;

    public int Location(int which) => locs[which];

    /// <summary>Sets a uniform (and leaves this shader in use).</summary>
    public void Set<T>(int which, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (locs[which] >= 0) Raylib.SetShaderValue(Shader, locs[which], value, type);
    }

    /// <summary>Sets a matrix given in row-vector form (and leaves this shader in use).</summary>
    public void SetMatrix(int which, System.Numerics.Matrix4x4 m)
    {
        Rlgl.EnableShader(Shader.Id);
        if (locs[which] >= 0) Rlgl.SetUniformMatrix(locs[which], System.Numerics.Matrix4x4.Transpose(m));
    }

    public void SetUnlit(float unlit)
    {
        if (unlit == UnlitNow) return;
        UnlitNow = unlit;
        Rlgl.SetUniform(locs[Unlit], &unlit, (int)ShaderUniformDataType.Float, 1);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
