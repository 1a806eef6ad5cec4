using Biomus.Engine;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Modes.Navigation;

/// <summary>
/// One tab bar of Bio mode: a row of tabs, each showing one panel. Switching paints the open tab with its
/// active background, title colour and icon, the others with their passive look, hides every panel and
/// shows the open one. A tab can carry a "new" badge, which opening it clears. Opens tab 0 when it starts.
/// </summary>
public sealed class BioTabSwitcher : Component
{
    /// <summary>The tab backgrounds, one per tab.</summary>
    public SpriteWidget[] tabs = Array.Empty<SpriteWidget>();
    /// <summary>The tab buttons, same order.</summary>
    public TabClick[] tabClicks = Array.Empty<TabClick>();
    /// <summary>The panel of each tab, same order.</summary>
    public GameObject[] panels = Array.Empty<GameObject>();
    public Color txtColorActive = Color.white;
    public Color txtColorPassive = Color.gray;

    private int activeTab;

    /// <summary>Index of the open tab.</summary>
    public int ActiveTab => activeTab;

    protected override void Start() => SwitchTab(0, false);

    /// <summary>Opens tab <paramref name="num"/>; <paramref name="repos"/> is accepted and has no effect.</summary>
    public void SwitchTab(int num, bool repos)
    {
        _ = repos;
        if (num < 0 || num >= tabClicks.Length) return;
        activeTab = num;
        for (int i = 0; i < tabClicks.Length; i++) Paint(i, false);
        Paint(num, true);
        if (tabClicks[num].iconNew is { } badge) badge.SetActive(false);
        for (int i = 0; i < panels.Length; i++) panels[i]?.SetActive(false);
        if (num < panels.Length) panels[num]?.SetActive(true);
    }

    private void Paint(int i, bool active)
    {
        var tc = tabClicks[i];
        var bg = i < tabs.Length ? tabs[i] : null;
        if (bg != null)
        {
            var look = active ? tc.tabActive : tc.tabPassive;
            bg.spriteName = look.sprite;
            bg.color = look.color;
        }
        if (tc.myName != null) tc.myName.color = active ? txtColorActive : txtColorPassive;
        tc.iconPassive?.SetActive(!active);
        tc.iconActive?.SetActive(active);
    }

    /// <summary>Marks tab <paramref name="num"/> as holding something new, unless it is the open tab.</summary>
    public void SetNew(int num)
    {
        if (num < 0 || num >= tabClicks.Length || num == activeTab) return;
        tabClicks[num].iconNew?.SetActive(true);
    }

    /// <summary>Clears the "new" badge of every tab.</summary>
    public void HideNews()
    {
        for (int i = 0; i < tabClicks.Length; i++) tabClicks[i].iconNew?.SetActive(false);
    }
}

/// <summary>A tab background: the sprite and its colour.</summary>
public struct TabLook
{
    public string sprite;
    public Color color;

    public TabLook(string sprite, Color color)
    {
        this.sprite = sprite;
        this.color = color;
    }
}

/// <summary>One tab button of a <see cref="BioTabSwitcher"/>: a tap opens tab <see cref="num"/>.</summary>
public sealed class TabClick : Component, IClickHandler
{
    public int num;
    public BioTabSwitcher? ts;
    public TabLook tabActive = new("rounded", Color.white);
    public TabLook tabPassive = new("rounded", Color.gray);
    public GameObject? iconActive, iconPassive;
    public Label? myName;
    /// <summary>The new-item badge.</summary>
    public GameObject? iconNew;

    public void OnClick()
    {
        if (ts == null) return;
        ts.SwitchTab(num, true);
        BioSoundManager.Instance?.PlaySound(BioSoundManager.Instance.soundClick);
    }
}
