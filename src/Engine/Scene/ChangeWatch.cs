namespace Trailblaze.Engine.Scene;

/// <summary>
/// A count of changes to what one watcher derives from a group of objects (an overlay's layout): the objects'
/// own writes bump it, so the watcher checks one number a frame instead of every value it read.
/// </summary>
internal sealed class ChangeWatch
{
    /// <summary>Bumped by every watched change: local position or scale, parent or children, active flag, widgets coming or going.</summary>
    public long Changes;

    /// <summary>
    /// Set when a watched transform came to be posed (a clip's pose or a steady spin, settled only when read):
    /// such changes tell no one, so the count alone no longer proves that nothing changed.
    /// </summary>
    public bool PosedSince;
}
