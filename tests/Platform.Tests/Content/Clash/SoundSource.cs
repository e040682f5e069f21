using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Tests.Content.Clash;

/// <summary>A game type that would shadow a platform type of the same name.</summary>
public sealed class SoundSource : Component
{
}
