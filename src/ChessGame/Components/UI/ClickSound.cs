using Platform;

// Plays its object's click when the pointer clicks the control on it (switches and lists, whose
// changes also come from code and must stay silent then).
public class ClickSound : Component, IPointerHandler
{
    private AudioSource? source;
    private Selectable? control;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        control = GetComponent<Selectable>();
    }

    public void OnPointerClick()
    {
        if (control is { IsInteractable: false }) return;
        source?.Play();
    }
}
