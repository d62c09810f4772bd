/*
 * Registers one loader with Resources that picks the decoder by extension: .ogg in any letter case
 * is read as Vorbis, everything else as WAV.
 */
namespace Engine;

internal static class AudioLoaders
{
#pragma warning disable CA2255 // the engine registers its own loaders at load time
    /// <summary>
    /// The runtime runs this when the module is initialised, so no code has to call it.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() =>
        Resources.RegisterLoader(file => file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)
            ? AudioClip.FromOgg(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file))
            : AudioClip.FromWav(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)));
#pragma warning restore CA2255
}
