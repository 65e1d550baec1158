namespace Busline.Engine.UI;

/// <summary>How a partly filled image is cut: none, left to right, bottom to top, or clockwise from the top.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial }
