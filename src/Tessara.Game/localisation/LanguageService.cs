namespace LanguageChangerH;

/// <summary>
/// The language in force in one running game, its localised labels, which render again when the language changes,
/// and the language events. Reached through <see cref="LanguageChanger"/>; every scene of the game shows the same language.
/// </summary>
public sealed class LanguageService
{
    private readonly List<LanguageChangerComponent> components = [];

    /// <summary>Raised before a change with the language being left.</summary>
    public event Action<Language>? OnLanguageBeforeChanged;

    /// <summary>Raised after a change with the language now in force.</summary>
    public event Action<Language>? OnLanguageAfterChanged;

    public Language CurrentLanguage { get; private set; } = Language.EN;

    /// <summary>The localised labels alive in the loaded scenes, in the order they registered.</summary>
    internal IReadOnlyList<LanguageChangerComponent> Components => components;

    /// <summary>
    /// Puts <paramref name="chosenLanguage"/> in force and, when <paramref name="updateComponents"/> is set, renders
    /// every registered label again. Choosing the language already in force still renders and raises both events.
    /// </summary>
    public void ChangeLanguage(Language chosenLanguage, bool updateComponents)
    {
        OnLanguageBeforeChanged?.Invoke(CurrentLanguage);
        CurrentLanguage = chosenLanguage;
        if (updateComponents)
        {
            // A label may be created or destroyed while the others render; walk a copy.
            foreach (var component in components.ToArray())
            {
                if (!component.IsDestroyed)
                    component.OnLanguageChanged(chosenLanguage);
            }
        }
        OnLanguageAfterChanged?.Invoke(chosenLanguage);
    }

    internal void Register(LanguageChangerComponent component)
    {
        if (!components.Contains(component))
            components.Add(component);
    }

    internal void Unregister(LanguageChangerComponent component) => components.Remove(component);
}
