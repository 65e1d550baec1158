namespace Busline.Engine.Models;

/// <summary>One drawn triangle list of a model: a primitive of a node's mesh and the material it uses (-1 for none).</summary>
public readonly record struct ModelPiece(int Node, int Material, BoundingBox Bounds);
