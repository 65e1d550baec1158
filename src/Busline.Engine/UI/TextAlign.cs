/*
 * Lists the alignments an overlay item can carry.
 */
namespace Busline.Engine.UI;

/// <summary>
/// Left is zero, so default(OverlayItem) holds Left, not Center.
/// </summary>
public enum TextAlign { Left, Center, Right }
