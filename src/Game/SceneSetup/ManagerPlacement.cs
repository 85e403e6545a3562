using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// Places the managers in one written-down order, which becomes the order their first-frame and
/// per-frame hooks run (and so the order their listeners hear an event). A manager the order does
/// not name, or one placed after a manager the order puts behind it, is refused. A manager may be
/// left out (a backend manager when the game plays offline).
/// </summary>
public sealed class ManagerPlacement(IReadOnlyList<Type> order)
{
    private int _next;

    public T Place<T>(SceneObject on, T manager)
        where T : Component
    {
        var at = IndexFrom(_next, typeof(T));
        if (at < 0)
        {
            var why = IndexFrom(0, typeof(T)) < 0 ? "the manager order does not name it" : $"the manager order puts it before {order[_next - 1].Name}";
            throw new InvalidOperationException($"{typeof(T).Name} cannot be placed: {why}.");
        }

        _next = at + 1;
        return on.AddComponent(manager);
    }

    private int IndexFrom(int start, Type type)
    {
        for (var i = start; i < order.Count; i++)
        {
            if (order[i] == type)
            {
                return i;
            }
        }

        return -1;
    }
}
