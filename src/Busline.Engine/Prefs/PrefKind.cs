/*
 * Selects which PrefValue field counts; Int is zero, so default(PrefValue) is integer 0.
 */
namespace Busline.Engine.Prefs;

public enum PrefKind : byte { Int, Float, String }
