/*
 * Records fill, stroke, clip and group steps in call order, which Build hands over as a recipe;
 * clips and groups run their callback at once and store its steps inside one op.
 */
namespace Kettleburn.Game.Content;

/// <summary>Collects drawing steps for one recipe; nested clips and groups get their own builder.</summary>
public sealed class ArtRecipeBuilder(float width = 1, float height = 1)
{
    private readonly List<ArtOp> _ops = [];

    public float Width { get; } = width;
    public float Height { get; } = height;

    public ArtRecipeBuilder Fill(ArtShape shape, ArtPaint paint, float blur = 0) => Add(new FillOp(shape, paint, blur));

    public ArtRecipeBuilder Stroke(ArtShape shape, ArtPaint paint, float width, float blur = 0) => Add(new StrokeOp(shape, paint, width, blur));

    public ArtRecipeBuilder Clip(ArtShape shape, Action<ArtRecipeBuilder> inside) => Add(new ClipOp(shape, Nested(inside)));

    public ArtRecipeBuilder Group(ArtTransform transform, Action<ArtRecipeBuilder> inside, float opacity = 1) =>
        Add(new GroupOp(transform, opacity, Nested(inside)));

    public ArtRecipeBuilder Faded(float opacity, Action<ArtRecipeBuilder> inside) => Group(ArtTransform.Identity, inside, opacity);

    public ArtRecipe Build() => new(Width, Height, _ops.ToArray());

    private IReadOnlyList<ArtOp> Nested(Action<ArtRecipeBuilder> inside)
    {
        // The inner builder has the same box, so coordinates mean the same inside. A step the
        // callback adds to the outer builder lands before the clip or group and outside its
        // effect, because Add runs only after Nested returns.
        var inner = new ArtRecipeBuilder(Width, Height);
        inside(inner);
        return inner._ops.ToArray();
    }

    private ArtRecipeBuilder Add(ArtOp op)
    {
        _ops.Add(op);
        return this;
    }
}
