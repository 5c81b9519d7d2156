namespace Vellmora.Engine.UI;

/// <summary>Which frames an object's <see cref="GObject.Update"/> has work in.</summary>
internal enum FrameWork : byte
{
    /// <summary>None: its update does nothing.</summary>
    None,

    /// <summary>Its first frame on show only (a plain component starts its autoplay transitions then).</summary>
    UntilFirst,

    /// <summary>Every frame (particles, clips, lists, holders).</summary>
    Always,
}
