namespace Kettleburn.Core;

/// <summary>
/// Names the kinds that a document may create, through "$type", where this type is expected.
/// The reader never creates any other type from a document:
/// a "$type" must name the expected type itself (when it is not abstract) or one of these
/// kinds that derives from it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class DocumentKindsAttribute(params Type[] kinds) : Attribute
{
    public IReadOnlyList<Type> Kinds { get; } = kinds;
}
