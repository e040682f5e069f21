namespace CuddleClinic.Desktop.Art;

/// <summary>An art file was refused: it reaches outside itself, declares entities, or asks for an absurd size.</summary>
public sealed class UnsafeArtException(string message) : Exception(message);
