/*
 * Shows the museum's prestige state, worked out from prestigeTable and prestigeUsed, the index of
 * the current step. Binding the button stores its parts and repaints it at once, choosing between
 * the running animation and a still picture. For the popup, the manager turns multipliers and
 * progress into whole percents and passes them to the screen half, which formats them into the
 * labels bound through IPrestigeScreen.
 */
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// The museum's prestige button and popup: the button plays its animation while a prestige can be
/// taken; the popup shows the multiplier now and next and the weighted completion of every exhibit.
/// </summary>
public sealed partial class MusGameManager : IPrestigeEconomy
{
    public SpriteWidget? prestigeFace;
    public SpriteAnimation? prestigeAnimation;
    public string? prestigeInactiveSprite;

    /// <summary>
    /// True from the last step on: with five table entries, that is from prestigeUsed 4.
    /// </summary>
    public bool PrestigeAtMax => prestigeUsed + 1 >= prestigeTable.Length;
    bool IPrestigeEconomy.CanPrestige => PrestigeAvailable;
    string? IPrestigeEconomy.PrestigeInactiveSprite => prestigeInactiveSprite;

    void IPrestigeEconomy.BindPrestigeButton(SpriteWidget face, SpriteAnimation anim, string inactiveSprite)
    {
        prestigeFace = face;
        prestigeAnimation = anim;
        prestigeInactiveSprite = inactiveSprite;
        RefreshPrestigeButton();
    }

    partial void RefreshPrestigeButton()
    {
        if (PrestigeAvailable)
        {
            prestigeAnimation?.Play();
            return;
        }
        // The animation is paused before the still picture is set; without a bound face or a
        // sprite name, only the pause happens.
        prestigeAnimation?.Pause();
        if (prestigeFace != null && prestigeInactiveSprite != null) prestigeFace.spriteName = prestigeInactiveSprite;
    }

    /// <summary>Fills the prestige popup: available or not, the multiplier now and next (whole percents), the progress.</summary>
    public void UpdatePrestigeInfo()
    {
        var um = UM;
        // the completion records are read as the popup opens; the progress comes from the exhibits themselves
        if (um != null)
            for (int c = 0; c < um.museumCategories.Length; c++)
                for (int o = 0; o < um.museumCategories[c].creatures.Length; o++)
                    Prefs.GetInt(MusUpgradeInfo.CompletedKey(c, o), 0);
        float complete = PrestigeProgress();
        // Keeps the index inside the table, so a prestigeUsed past the end reads the last step.
        int k = Math.Clamp(prestigeUsed, 0, Math.Max(0, prestigeTable.Length - 1));
        int current = (int)(prestigeTable[k] * 100f);
        // On the last step there is no next entry, so the popup repeats the current multiplier. A
        // table value of 1.5 is passed as 150.
        int next = k + 1 < prestigeTable.Length ? (int)(prestigeTable[k + 1] * 100f) : current;
        // Each further step needs proportionally more progress: a progress of 90 shows as 90 at
        // step 0 but as 30 at step 2. The cast drops the fraction.
        int percentAvailable = (int)(complete / (k + 1));
        UI?.UpdatePrestigeInfo(PrestigeAvailable, current, next, percentAvailable);
    }
}

public sealed partial class MusUIController : IPrestigeScreen
{
    public Label? prestigeUnderBtn;
    public Label? prestigePercentCurrent, prestigePercentNext, prestigePercentButton;
    public GameObject? prestigeBtnOn, prestigeBtnOff;

    public void UpdatePrestige(float val)
    {
        if (prestigeUnderBtn == null) return;
        strBuilder.Clear().AppendFormat(NumberFormat.Culture, "{0:0.000}X", val);
        BioGameManager.SetLabel(prestigeUnderBtn, strBuilder);
    }

    public void UpdatePrestigeInfo(bool isOn, int current, int next, int percentAvailable)
    {
        prestigeBtnOn?.SetActive(isOn);
        prestigeBtnOff?.SetActive(!isOn);
        // One builder serves all three labels, so each text is handed to SetLabel before the next
        // Clear wipes it.
        if (prestigePercentButton != null) BioGameManager.SetLabel(prestigePercentButton, strBuilder.Clear().Append(percentAvailable).Append('%'));
        if (prestigePercentCurrent != null) BioGameManager.SetLabel(prestigePercentCurrent, strBuilder.Clear().Append(current).Append('%'));
        if (prestigePercentNext != null) BioGameManager.SetLabel(prestigePercentNext, strBuilder.Clear().Append(next).Append('%'));
    }

    /// <summary>
    /// Only the label is kept here; the button's face and animation are bound to the manager
    /// through IPrestigeEconomy.
    /// </summary>
    void IPrestigeScreen.BindPrestigeButton(Label underButton) => prestigeUnderBtn = underButton;

    void IPrestigeScreen.BindPrestigePopup(GameObject btnOn, GameObject btnOff, Label percentButton, Label percentCurrent, Label percentNext)
    {
        prestigeBtnOn = btnOn;
        prestigeBtnOff = btnOff;
        prestigePercentButton = percentButton;
        prestigePercentCurrent = percentCurrent;
        prestigePercentNext = percentNext;
    }
}
