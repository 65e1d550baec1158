using Busline.Engine.Core;

namespace Busline.Engine.Models;

/// <summary>A material's colour, its glow and whether it is textured.</summary>
public sealed record ModelMaterial(string Name, Rgba BaseColour, Rgba Glow, bool Textured, bool Blended);
