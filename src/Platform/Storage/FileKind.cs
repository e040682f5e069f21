namespace CuddleClinic.Platform.Storage;

/// <summary>What sits at a path, looked at without following a link.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,
    /// <summary>A FIFO, a device or a socket: nothing the game should ever open.</summary>
    Special,
}
