/*
 * Holds a manifold's contact points inline, up to Manifold.MaxPoints, without a heap array.
 */
using System.Runtime.CompilerServices;

namespace Engine;

[InlineArray(Manifold.MaxPoints)]
internal struct ManifoldPointBuffer
{
    private ManifoldPoint m_element;
}
