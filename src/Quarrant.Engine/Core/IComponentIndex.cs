namespace Quarrant.Engine;

/// <summary>The world's side of a <see cref="ComponentIndex{T}"/>.</summary>
internal interface IComponentIndex
{
    void Offer(Component c);
    void Compact();
}
