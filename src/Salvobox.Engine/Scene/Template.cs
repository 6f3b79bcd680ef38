namespace Salvobox.Engine.Scene;

/// <summary>A template object, registered under a resource path such as "Prefabs/Ball".</summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>The template's own name; a copy is called Name + "(Clone)".</summary>
    public string Name { get; }

    /// <summary>
    /// Copies of this template are used again: a removed copy is kept by its scene and handed out by the next
    /// copy made, its components put back as the template made them (see <see cref="Component.OnReuse"/>). For
    /// what is copied many times in play (the balls of every volley), which would otherwise be made afresh. Only
    /// the copy's own transform is reset, so play must not move its children; and what holds a copy beyond its
    /// removal must not take it for the same one when it comes back (a sequence it owns ends with its use).
    /// </summary>
    public bool Reusable { get; init; }

    /// <summary>Fills a fresh root object with the template's components and children.</summary>
    public void Build(GameObject target) => build(target);
}

public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public void Register(string resourcePath, Template template) => templates[resourcePath] = template;

    public bool Contains(string resourcePath) => templates.ContainsKey(resourcePath);

    public Template Get(string resourcePath) =>
        templates.TryGetValue(resourcePath, out var t)
            ? t
            : throw new KeyNotFoundException($"No template is registered under \"{resourcePath}\".");
}
