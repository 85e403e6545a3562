/*
 * Ties a node of the scene tree to its components, leaving parent and child links to the Transform
 * and the running of hooks to the Scene. Adding a component registers it with the scene, which may
 * run its hooks at once. Switching the object on or off, or moving it to another parent, ends in
 * OnHierarchyActiveChanged, which has the scene refresh the whole subtree only when the effective
 * state differs.
 */
namespace FlumboozleBirds.Engine.Scenes;

/// <summary>A named object of the scene: a transform, an active flag, children and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Worked out on each read by walking up the parents, so one inactive ancestor makes the whole
    /// subtree inactive without touching its own flags.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;

    /// <summary>True once the object was destroyed; a destroyed object takes no further part.</summary>
    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool Exists(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        // Read before the flag changes, as the comparison needs the old state. Under an inactive
        // parent it is false before and after, so the flag is kept but no hook runs.
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed; no component can be added.");
        }

        // Owner and list entry must be in place before Register, which reads the owner's active
        // state and may run OnCreate and OnEnable before it returns; those hooks can then already
        // find the component here.
        component.SceneObject = this;
        _components.Add(component);
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-null type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of the class on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it; an inactive object cuts off its whole branch unless
    /// includeInactive is set.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
            {
                results.Add(match);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The child with this name, or a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string path)
    {
        // Each part matches direct children only, inactive ones included, and the first match wins
        // without backtracking: for "a/b" with two children "a", only the first is searched for
        // "b".
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            for (var i = 0; i < current.Transform.ChildCount; i++)
            {
                var child = current.Transform.GetChild(i).SceneObject;
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public void Destroy() => Scene.Destroy(this);

    /// <summary>
    /// Transform.SetParent calls this too, with the state from before the move.
    /// </summary>
    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        if (wasActive == ActiveInHierarchy)
        {
            return;
        }

        Scene.RefreshLiveTree(this);
    }

    public override string ToString() => Name;
}
