using System.Reflection;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// How the purchase buttons reach the screen controller, the tutorial and the offline controller; the
/// offline controller is found by name when it exists, and otherwise the default offline tables are shown.
/// </summary>
internal static class ScreenHooks
{
    private static readonly Dictionary<(Type, string, int), MethodInfo?> methods = new();
    private static readonly Dictionary<(Type, string), MemberInfo?> members = new();

    // ---- the screen controller ----

    /// <summary>The floating "+n" at a button.</summary>
    public static void NextPlusLevel(BioUIController? ui, int val, Component button) => ui?.NextPlusLevel(val, button.gameObject);

    /// <summary>The popup of a newly available upgrade.</summary>
    public static void UnlockItem(BioUIController? ui, BioUpgrade button) => ui?.UnlockItem(button);

    /// <summary>Crystals flying from the controller's default anchor.</summary>
    public static void TweenCrystals(BioUIController? ui, int num) => ui?.TweenCrystals(ui.tweenDefault, num);

    public static void ResetUpgradeTables(BioUIController? ui) => ui?.ResetUpgradeTables();

    /// <summary>Opens the price selector for an extra: the controller's, else the popup found in the scene.</summary>
    public static void OpenPriceSelector(BioUIController? ui, BioExtra extra)
    {
        if (ui is { destroyed: false, popupPriceSelector: not null }) ui.OpenPriceSelector(extra);
        else FindPopup()?.Open(extra);
    }

    /// <summary>Closes the price selector (the controller's popup object, and the scene's popup).</summary>
    public static void ClosePriceSelector(BioUIController? ui)
    {
        ui?.popupPriceSelector?.SetActive(false);
        var own = FindPopup();
        if (own != null && own.gameObject.ActiveSelf) own.gameObject.SetActive(false);
    }

    /// <summary>The video choice of the price selector; false when no controller shows it.</summary>
    public static bool PriceSelectorLeft(BioUIController? ui)
    {
        if (ui == null || ui.extraTmp == null) return false;
        ui.PriceSelectorLeft();
        return true;
    }

    /// <summary>The cells choice of the price selector; false when no controller shows it.</summary>
    public static bool PriceSelectorRight(BioUIController? ui)
    {
        if (ui == null || ui.extraTmp == null) return false;
        ui.PriceSelectorRight();
        return true;
    }

    /// <summary>Makes the popup the controller's price selector.</summary>
    public static void WirePriceSelector(BioUIController? ui, PriceSelectorPopup popup)
    {
        if (ui == null) return;
        ui.popupPriceSelector = popup.gameObject;
        ui.priceSelectorName = popup.nameText;
        ui.priceSelectorIcon = popup.iconSprite;
        ui.priceSelectorPrice = popup.priceText;
    }

    private static PriceSelectorPopup? FindPopup() => GameObject.FindObjectOfType<PriceSelectorPopup>(includeInactive: true);

    // ---- the tutorial ----

    /// <summary>Grows the tutorial's purchase bar.</summary>
    public static void TutorialAddFill(int val) => BioTutorial.Instance?.AddFill(val);

    // ---- icons ----

    /// <summary>
    /// The icon of an organ: entry <c>group</c>, sprite <c>index</c> of the chosen creature's icon set when the
    /// manager has one, else the rendered part "render/organ_&lt;creature&gt;_&lt;group&gt;_&lt;index&gt;".
    /// </summary>
    public static string OrganIcon(BioUpgradeManager? manager, BioUpgradeInfo item)
    {
        var name = manager?.tmpOrgansSprites?.Get(item.group, item.index);
        return string.IsNullOrEmpty(name) ? OrganIconName(item.creature, item.group, item.index) : name;
    }

    public static string OrganIconName(int creature, int group, int index) =>
        "render/organ_" + creature + "_" + group + "_" + index;

    // ---- the offline tables ----

    public static float[] OfflinePercents(BioGameManager? gm) =>
        Get(gm?.offlineController, "offlineMaxLevels") as float[] ?? OfflineTables.percents;

    public static float[] OfflineMinutes(BioGameManager? gm) =>
        Get(gm?.offlineController, "offlineLengthLevels") as float[] ?? OfflineTables.minutes;

    // ---- reflection helpers ----

    /// <summary>Calls a public instance method by name when it exists; true when it was called.</summary>
    private static bool Call(object? target, string name, params object?[] args)
    {
        if (target == null || target is Component { destroyed: true }) return false;
        var type = target.GetType();
        var key = (type, name, args.Length);
        MethodInfo? m;
        lock (methods)
        {
            if (!methods.TryGetValue(key, out m))
            {
                m = Find(type, name, args);
                methods[key] = m;
            }
        }
        if (m == null) return false;
        var ps = m.GetParameters();
        var actual = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) actual[i] = Adapt(args[i], ps[i].ParameterType);
        try { m.Invoke(target, actual); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Debug.LogError($"{type.Name}.{name}: {e.InnerException.GetType().Name}: {e.InnerException.Message}\n{e.InnerException.StackTrace}");
        }
        return true;
    }

    private static MethodInfo? Find(Type type, string name, object?[] args)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length != args.Length) continue;
            bool ok = true;
            for (int i = 0; i < ps.Length && ok; i++) ok = CanAdapt(args[i], ps[i].ParameterType);
            if (ok) return m;
        }
        return null;
    }

    private static bool CanAdapt(object? arg, Type p)
    {
        if (arg == null) return !p.IsValueType || Nullable.GetUnderlyingType(p) != null;
        if (p.IsInstanceOfType(arg)) return true;
        if (arg is Component && (p == typeof(GameObject) || p == typeof(Transform))) return true;
        if (arg is GameObject && p == typeof(Transform)) return true;
        if (arg is int && (p == typeof(float) || p == typeof(long))) return true;
        return false;
    }

    private static object? Adapt(object? arg, Type p)
    {
        if (arg == null || p.IsInstanceOfType(arg)) return arg;
        if (arg is Component c) return p == typeof(GameObject) ? c.gameObject : c.transform;
        if (arg is GameObject go) return go.transform;
        if (arg is int i) return p == typeof(float) ? (object)(float)i : (long)i;
        return arg;
    }

    private static MemberInfo? Member(Type type, string name)
    {
        var key = (type, name);
        lock (members)
        {
            if (members.TryGetValue(key, out var mi)) return mi;
            mi = (MemberInfo?)type.GetField(name, BindingFlags.Public | BindingFlags.Instance)
                 ?? type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
            members[key] = mi;
            return mi;
        }
    }

    private static object? Get(object? target, string name)
    {
        if (target == null) return null;
        return Member(target.GetType(), name) switch
        {
            FieldInfo f => f.GetValue(target),
            PropertyInfo p when p.CanRead && p.GetIndexParameters().Length == 0 => p.GetValue(target),
            _ => null,
        };
    }
}
