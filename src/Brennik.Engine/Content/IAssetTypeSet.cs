namespace Brennik.Engine.Content;

/// <summary>
/// A set of asset types that a part of the engine brings (sounds, animation clips). Every public class
/// of the engine assembly that implements it (with a parameterless constructor) is asked to register
/// into <see cref="AssetTypeRegistry.Default"/> when that registry is first used, so a subsystem adds
/// its loaders in its own files. Other assemblies call <see cref="AssetTypeRegistry.RegisterSets"/>.
/// </summary>
public interface IAssetTypeSet
{
    void Register(AssetTypeRegistry registry);
}
