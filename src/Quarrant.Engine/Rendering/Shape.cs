namespace Quarrant.Engine.Rendering;

/// <summary>The plain shapes that drawings are made of.</summary>
public enum Shape
{
    None,
    Rectangle,
    RoundedRectangle,
    Circle,
    Diamond,
    Hexagon,
    Triangle,
    Star,
    Ring,
    /// <summary>A rectangle outline only.</summary>
    Frame,
}
