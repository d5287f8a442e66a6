namespace Velmar.Engine;

public sealed partial class Scene
{
    /// <summary>One active object bearing exactly <paramref name="tag"/> (the earliest created), or <c>null</c>.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (_tagged.TryGetValue(tag, out var list))
        {
            foreach (var obj in list)
            {
                if (obj.ActiveInHierarchy)
                {
                    return obj;
                }
            }
        }

        return null;
    }

    /// <summary>Every active object bearing exactly <paramref name="tag"/>, in creation order, added to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (_tagged.TryGetValue(tag, out var list))
        {
            foreach (var obj in list)
            {
                if (obj.ActiveInHierarchy)
                {
                    results.Add(obj);
                }
            }
        }
    }

    /// <summary>Every active object bearing exactly <paramref name="tag"/>, in creation order.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        FindAllWithTag(tag, results);
        return [.. results];
    }

    /// <summary>The first active object (in creation order) named exactly <paramref name="name"/>, or <c>null</c>.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var obj in _objects)
        {
            if (obj.ActiveInHierarchy && string.Equals(obj.Name, name, StringComparison.Ordinal))
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>The first component of kind <typeparamref name="T"/> (subclasses included) on an active object, or <c>null</c>.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var obj in _objects)
        {
            // Objects of templates are never active, so only an inactive search has to skip them.
            if (includeInactive ? IsUnderTemplate(obj) : !obj.ActiveInHierarchy)
            {
                continue;
            }

            var c = obj.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every component of kind <typeparamref name="T"/> on active objects (creation order), added to <paramref name="results"/>.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        foreach (var obj in _objects)
        {
            if (includeInactive ? IsUnderTemplate(obj) : !obj.ActiveInHierarchy)
            {
                continue;
            }

            obj.GetComponents(results);
        }
    }

    /// <summary>Every component of kind <typeparamref name="T"/> on active objects, as a new array.</summary>
    public T[] FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        FindComponents(results, includeInactive);
        return [.. results];
    }

    private static bool IsUnderTemplate(SceneObject obj) => obj.Transform.Root.SceneObject.IsTemplate;
}
