namespace Busline.Engine.Data;

/// <summary>A member of a component and the checked value it gets.</summary>
public sealed record FieldPlan(DataMember Member, ValuePlan Value);
