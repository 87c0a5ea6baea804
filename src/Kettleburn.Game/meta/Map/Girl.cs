using Kettleburn.Engine;

namespace Kettleburn.Game.UI;

/// <summary>A decoration of the map that throws sparkles when asked (the map binds it to a tap on her).</summary>
public class Girl : Component
{
    public UiParticles? particles;

    /// <summary>Plays her effect and those of her children.</summary>
    public void PlayParticles()
    {
        var effects = GameObject.GetComponentsInChildren<UiParticles>().ToList();
        if (particles is not null && !effects.Contains(particles)) effects.Add(particles);
        foreach (var effect in effects) effect.Play();
    }
}
