using Kettleburn.Engine;

namespace Kettleburn.Core;

/// <summary>
/// Hands Escape to the screen on show, whatever its kind, so every screen and popup answers it the same
/// way. It lives on the application root, which outlasts every scene.
/// </summary>
public sealed class SceneKeys : Component
{
    protected override void Update()
    {
        var input = World.Input;
        if (!input.IsKeyPressed(Key.Escape)) return;
        input.Consume(Key.Escape);
        World.FindObjectsOfType<BaseScene>().LastOrDefault()?.OnEscape();
    }
}
