using Brennik.Engine.Scene;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// Template copies share the plain records of their fields (a timer's screen entries) with the
/// template, so an object named in such a record is still the template's. This finds the copy's
/// object at the same place below the copy's root.
/// </summary>
public static class TemplateCopy
{
    /// <summary>The object of <paramref name="copyRoot"/> that stands where <paramref name="obj"/> stands below <paramref name="originalRoot"/>; objects outside the template stay.</summary>
    public static SceneObject? Map(SceneObject? obj, SceneObject originalRoot, SceneObject copyRoot)
    {
        if (obj == null) return null;
        var steps = new List<int>();
        for (var o = obj; o != originalRoot; o = o.Parent)
        {
            if (o.Parent == null) return obj;
            steps.Add(o.GetSiblingIndex());
        }
        var at = copyRoot;
        for (int i = steps.Count - 1; i >= 0; i--)
        {
            if (steps[i] >= at.Children.Count) return obj;
            at = at.Children[steps[i]];
        }
        return at;
    }
}
