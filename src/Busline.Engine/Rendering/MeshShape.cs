/*
 * Selects which geometry a MeshRenderer draws; Box is the zero value.
 */
namespace Busline.Engine.Rendering;

public enum MeshShape { Box, Sphere, Cylinder, Capsule, Plane, Wedge, Model }
