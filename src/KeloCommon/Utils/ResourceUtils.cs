using Platform;

namespace KeloCommon;

public static class ResourceUtils
{
    /// <summary>
    /// A new object from the template registered at the path: under the parent with the template's
    /// local placement, or at the top level at the origin without rotation. Named exactly as the template. None, with an
    /// error line, when there is no such template.
    /// </summary>
    public static GameObject? CreateObjectFromTemplate(string templatePath, Transform? parentTransform = null)
    {
        var template = Resources.LoadTemplate(templatePath);
        if (template == null)
        {
            Log.Error("Error: template not found: " + templatePath);
            return null;
        }
        var copy = GameObject.Instantiate(template, parentTransform);
        if (parentTransform == null)
        {
            copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            copy.Transform.LocalRotation = 0f;
        }
        copy.Name = template.Name;
        return copy;
    }
}
