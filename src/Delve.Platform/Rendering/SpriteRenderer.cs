namespace Delve.Platform;

/// <summary>Something the host draws in the world, ordered by sorting order and then creation.</summary>
public abstract class Renderer : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Higher draws on top.</summary>
    public int SortingOrder { get; set; }

    public bool IsVisible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;
}

/// <summary>Draws a sprite at its object's position, scale (a negative x mirrors it) and rotation.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
}
