namespace CuddleClinic.Desktop.Art;

/// <summary>What a contact sheet holds: how many art files were drawn and which were refused, with why.</summary>
public sealed record GalleryResult(int Drawn, IReadOnlyList<string> Problems);
