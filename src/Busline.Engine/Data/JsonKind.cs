/*
 * Tells which value property of a JsonNode carries its data.
 */
namespace Busline.Engine.Data;

public enum JsonKind { Null, Bool, Number, String, Array, Object }
