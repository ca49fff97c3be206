namespace Platform;

/// <summary>
/// A recipe for an object tree: <see cref="GameObject.Instantiate"/> makes an object named after the
/// template under the given parent and hands it to Build, which adds components, children and sets
/// the local position. Components' Awake runs once the whole build is done, as for a loaded layout.
/// </summary>
public sealed class Template
{
    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action<GameObject> Build { get; }

    public override string ToString() => Name;
}
