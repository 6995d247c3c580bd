/*
 * Keeps items in a list laid out as a binary tree, where the children of index i sit at 2i + 1 and
 * 2i + 2 and no child outranks its parent. Enqueue appends a node and lifts it; Dequeue takes the
 * root, moves the last node there and lets SiftDown restore the order. Equal priorities have no
 * promised order.
 */
using System.Collections;

namespace Korvalet;

/// <summary>A binary max-heap of items by float priority. Enumeration is in storage (heap) order.</summary>
public sealed class PriorityQueue<T> : IEnumerable<T>
{
    private readonly List<Node> queue = new();
    /// <summary>
    /// Index of the last node, so Count - 1, and -1 when empty; it must change with every add or
    /// removal.
    /// </summary>
    private int heapSize = -1;

    public int Count => queue.Count;

    public void Clear()
    {
        queue.Clear();
        heapSize = -1;
    }

    public void Enqueue(T obj, float priority)
    {
        queue.Add(new Node(obj, priority));
        heapSize++;
        var i = heapSize;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (queue[parent].priority >= queue[i].priority)
            {
                break;
            }

            (queue[parent], queue[i]) = (queue[i], queue[parent]);
            i = parent;
        }
    }

    public T Dequeue()
    {
        if (heapSize < 0)
        {
            throw new InvalidOperationException("The PriorityQueue is empty.");
        }

        var item = queue[0].obj;
        // With A, B and C queued at equal priority, A leaves first, then C, moved to the root
        // here, leaves before B. A single item is copied onto itself and then removed.
        queue[0] = queue[heapSize];
        queue.RemoveAt(heapSize);
        heapSize--;
        SiftDown(0);
        return item;
    }

    public T Peek() => heapSize < 0 ? throw new InvalidOperationException("The PriorityQueue is empty.") : queue[0].obj;

    public IEnumerator<T> GetEnumerator()
    {
        foreach (var node in queue)
        {
            yield return node.obj;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void SiftDown(int i)
    {
        while (true)
        {
            var left = 2 * i + 1;
            var right = 2 * i + 2;
            var largest = i;
            if (left <= heapSize && queue[left].priority > queue[largest].priority)
            {
                largest = left;
            }

            if (right <= heapSize && queue[right].priority > queue[largest].priority)
            {
                largest = right;
            }

            if (largest == i)
            {
                return;
            }

            (queue[largest], queue[i]) = (queue[i], queue[largest]);
            i = largest;
        }
    }

    private readonly record struct Node(T obj, float priority);
}
