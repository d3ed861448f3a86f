using Cellbreaker.Engine.Audio;

namespace Cellbreaker.Game.Content;

/// <summary>Puts the game's generated sounds and textures into a host's resources by name.</summary>
public static class GameContent
{
    public static void Register(Host host)
    {
        var resources = host.Resources;
        foreach (var name in SoundBank.Names)
        {
            // Made on first use, so a host that never plays a clip never pays for it.
            var clipName = name;
            resources.RegisterProvider(clipName, () => SoundBank.Create(clipName)!);
        }
        for (int i = 0; i < PrisonerTextures.Count; i++)
        {
            int index = i;
            resources.RegisterProvider(PrisonerTextures.NameOf(index), () => PrisonerTextures.Create(index));
        }
    }

    public static AudioClip? Clip(Host host, string name) => host.Resources.Load<AudioClip>(name);
}
