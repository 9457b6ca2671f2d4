using System.Runtime.CompilerServices;
using Brennik.Engine.Animation;
using Brennik.Engine.Content;

namespace Brennik.Engine.Audio;

/// <summary>
/// The asset types of the media subsystems, registered in the default registry when the engine loads:
/// "sound" (WAV or OGG, as <see cref="AudioClip"/>), "clip" (<see cref="AnimationClip"/> JSON) and
/// "animator" (<see cref="AnimatorController"/> JSON). Other registries get them through <see cref="Register"/>.
/// </summary>
public static class MediaAssetTypes
{
    public const string Sound = "sound";
    public const string Clip = "clip";
    public const string Animator = "animator";

#pragma warning disable CA2255 // The engine's own asset types must be known before any bundle is read, whoever starts first.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterDefaults() => Register(AssetTypeRegistry.Default);

    public static void Register(AssetTypeRegistry registry)
    {
        registry.Register(Sound, "sounds", ".wav", static ctx =>
            AudioClip.FromBytes(ctx.Name, ctx.Data.ToArray()) ?? throw new InvalidDataException("sound '" + ctx.Name + "' is neither a readable WAV nor OGG file"));
        registry.Register(Clip, "clips", ".json", static ctx =>
            AnimationClip.FromJson(ctx.Text, ctx.EntryPath) ?? throw new InvalidDataException("animation clip '" + ctx.Name + "' is not valid"));
        registry.Register(Animator, "animators", ".json", static ctx =>
            AnimatorController.FromJson(ctx.Text, ctx.EntryPath) ?? throw new InvalidDataException("animator '" + ctx.Name + "' is not valid"));
    }
}
