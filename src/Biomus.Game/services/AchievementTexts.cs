using System.Globalization;
using System.Text;
using Biomus.Engine;

namespace Biomus.Game.Services;

/// <summary>
/// Every word of the achievements, by key, in English, Russian and German: each achievement's name
/// ("achievement.&lt;id&gt;"), the goal of each counter ("achievement.goal.&lt;counter&gt;", with ".one" for a goal of one)
/// and its unit's forms ("achievement.unit.&lt;counter&gt;": one, few, many, split by '|'), and the page's and
/// the toast's own words. {0} is the goal, {1} the creature, exhibit or hall it names.
/// </summary>
public static class AchievementTexts
{
    public enum Lang { En, Ru, De }

    /// <summary>The language of the texts now (the game's language rule; German where the device asks for it).</summary>
    public static Lang Current => Device.IsRussian ? Lang.Ru
        : Device.Current.Language.StartsWith("German", StringComparison.OrdinalIgnoreCase) || Device.Current.Language.StartsWith("de", StringComparison.OrdinalIgnoreCase) ? Lang.De : Lang.En;

    public static string Get(string key) => Get(key, Current);

    public static string Get(string key, Lang lang)
    {
        if (!Table.TryGetValue(key, out var t)) return key;
        return lang switch { Lang.Ru => t.ru, Lang.De => t.de, _ => t.en };
    }

    public static bool Has(string key) => Table.ContainsKey(key);

    /// <summary>The form of a unit for <paramref name="n"/>: English and German one/other, Russian one/few/many.</summary>
    public static string Unit(AchievementCounter counter, double n, Lang lang)
    {
        var forms = Get("achievement.unit." + counter, lang).Split('|');
        if (forms.Length == 1) return forms[0];
        long k = (long)Math.Floor(Math.Abs(n));
        bool whole = Math.Floor(n) == n;
        if (lang != Lang.Ru) return k == 1 && whole ? forms[0] : forms[^1];
        if (!whole) return forms[Math.Min(1, forms.Length - 1)];
        long d = k % 10, h = k % 100;
        if (d == 1 && h != 11) return forms[0];
        if (d >= 2 && d <= 4 && (h < 12 || h > 14)) return forms[Math.Min(1, forms.Length - 1)];
        return forms[^1];
    }

    /// <summary>A whole number with its thousands apart by a space ("100 000"), the large ones shortened ("1.00B").</summary>
    public static StringBuilder Number(StringBuilder sb, double v)
    {
        if (!double.IsFinite(v) || v < 0) v = 0;
        if (v >= 1e6) return NumberFormat.MoneyInto(sb.Clear(), v, "{0:F2}");
        sb.Clear();
        long n = (long)Math.Floor(v);
        string digits = n.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) sb.Append(' ');
            sb.Append(digits[i]);
        }
        return sb;
    }

    private static readonly Dictionary<string, (string en, string ru, string de)> Table = new(StringComparer.Ordinal)
    {
        // ---- the page and the toast ----
        ["achievement.page.title"] = ("Achievements", "Достижения", "Erfolge"),
        ["achievement.page.summary"] = ("{0} of {1} earned", "Получено {0} из {1}", "{0} von {1} erreicht"),
        ["achievement.page.earned"] = ("Earned {0}", "Получено {0}", "Erreicht am {0}"),
        ["achievement.page.hidden"] = ("Hidden achievement", "Скрытое достижение", "Verborgener Erfolg"),
        ["achievement.page.hiddenGoal"] = ("Keep playing to find it", "Играйте дальше, чтобы найти", "Spiel weiter, um ihn zu finden"),
        ["achievement.page.row"] = ("Achievements", "Достижения", "Erfolge"),
        ["achievement.toast.title"] = ("Achievement unlocked", "Новое достижение", "Erfolg freigeschaltet"),
        ["achievement.toast.summary"] = ("Achievements earned: {0}", "Получено достижений: {0}", "Erreichte Erfolge: {0}"),
        ["achievement.toast.summaryText"] = ("Your progress so far counts", "Ваши прежние успехи засчитаны", "Dein bisheriger Fortschritt zählt"),

        // ---- the goals by counter ----
        ["achievement.goal.taps.one"] = ("Tap the cell for the first time", "Впервые коснитесь клетки", "Klicke zum ersten Mal auf die Zelle"),
        ["achievement.goal.taps"] = ("Tap {0} times", "Сделайте {0} касаний", "Klicke {0}-mal"),
        ["achievement.goal.streak"] = ("Tap {0} times without a pause", "Сделайте {0} касаний без паузы", "Klicke {0}-mal ohne Pause"),
        ["achievement.goal.combos.one"] = ("Tap fast enough to double every tap", "Касайтесь так быстро, чтобы каждое касание удвоилось", "Klicke so schnell, dass jeder Klick doppelt zählt"),
        ["achievement.goal.combos"] = ("Reach the tap combo {0} times", "Наберите комбо касаний {0} раз", "Erreiche {0}-mal die Klick-Kombo"),
        ["achievement.goal.gifts.one"] = ("Open the gift of 200 taps", "Откройте подарок за 200 касаний", "Öffne das Geschenk für 200 Klicks"),
        ["achievement.goal.gifts"] = ("Open {0} tap gifts", "Откройте {0} подарков за касания", "Öffne {0} Klick-Geschenke"),
        ["achievement.goal.levels.one"] = ("Buy your first level", "Купите первый уровень", "Kaufe deine erste Stufe"),
        ["achievement.goal.levels"] = ("Buy {0} levels of parts", "Купите {0} уровней частей", "Kaufe {0} Stufen für Teile"),
        ["achievement.goal.fullItems.one"] = ("Bring a part to its highest level", "Доведите часть до высшего уровня", "Bringe ein Teil auf die Höchststufe"),
        ["achievement.goal.fullItems"] = ("Bring {0} parts to their highest level", "Доведите {0} частей до высшего уровня", "Bringe {0} Teile auf die Höchststufe"),
        ["achievement.goal.maxBuys.one"] = ("Buy with the MAX multiplier", "Купите с множителем MAX", "Kaufe mit dem MAX-Multiplikator"),
        ["achievement.goal.maxBuys"] = ("Buy {0} times with MAX", "Купите с MAX {0} раз", "Kaufe {0}-mal mit MAX"),
        ["achievement.goal.creature"] = ("Complete the {1}", "Соберите существо: {1}", "Vervollständige: {1}"),
        ["achievement.goal.exhibit"] = ("Restore the {1}", "Восстановите экспонат: {1}", "Restauriere: {1}"),
        ["achievement.goal.hall"] = ("Restore every exhibit of the hall {1}", "Восстановите все экспонаты зала «{1}»", "Restauriere alle Exponate der Halle „{1}“"),
        ["achievement.goal.prestiges.one"] = ("Take your first prestige", "Возьмите первый престиж", "Nimm dein erstes Prestige"),
        ["achievement.goal.prestiges"] = ("Take {0} prestiges", "Возьмите престиж {0} раз", "Nimm {0}-mal Prestige"),
        ["achievement.goal.boosts.one"] = ("Start a boost", "Включите ускорение", "Starte einen Boost"),
        ["achievement.goal.boosts"] = ("Start {0} boosts", "Включите ускорение {0} раз", "Starte {0} Boosts"),
        ["achievement.goal.videos.one"] = ("Watch a video for a reward", "Посмотрите видео за награду", "Sieh dir ein Video für eine Belohnung an"),
        ["achievement.goal.videos"] = ("Watch {0} videos for rewards", "Посмотрите {0} видео за награду", "Sieh dir {0} Videos für Belohnungen an"),
        ["achievement.goal.viruses.one"] = ("Catch a virus", "Поймайте вирус", "Fange einen Virus"),
        ["achievement.goal.viruses"] = ("Catch {0} viruses", "Поймайте {0} вирусов", "Fange {0} Viren"),
        ["achievement.goal.days.one"] = ("Claim a daily reward", "Заберите награду дня", "Hole dir eine Tagesbelohnung"),
        ["achievement.goal.days"] = ("Claim {0} daily rewards", "Заберите {0} наград дня", "Hole dir {0} Tagesbelohnungen"),
        ["achievement.goal.calendar"] = ("Claim all seven days of the calendar", "Заберите все семь наград календаря", "Hole dir alle sieben Tage des Kalenders"),
        ["achievement.goal.spins.one"] = ("Spin the prize wheel", "Раскрутите колесо призов", "Dreh das Glücksrad"),
        ["achievement.goal.spins"] = ("Spin the prize wheel {0} times", "Раскрутите колесо призов {0} раз", "Dreh das Glücksrad {0}-mal"),
        ["achievement.goal.away"] = ("Come back after {0} away", "Вернитесь после {0} отсутствия", "Komm nach {0} Abwesenheit zurück"),
        ["achievement.goal.modes"] = ("Buy a part in both game modes", "Купите часть в обоих режимах игры", "Kaufe in beiden Spielmodi ein Teil"),
        ["achievement.goal.playSeconds"] = ("Play for {0}", "Проведите в игре {0}", "Spiel insgesamt {0}"),
        ["achievement.goal.crystalsSpent"] = ("Spend {0} crystals", "Потратьте {0} кристаллов", "Gib {0} Kristalle aus"),
        ["achievement.goal.cellsEarned"] = ("Earn {0} cells", "Заработайте {0} клеток", "Verdiene {0} Zellen"),
        ["achievement.goal.coinsEarned"] = ("Earn {0} coins", "Заработайте {0} монет", "Verdiene {0} Münzen"),

        // ---- the units of the progress figure ("734 / 1 000 taps") ----
        ["achievement.unit.taps"] = ("tap|taps", "касание|касания|касаний", "Klick|Klicks"),
        ["achievement.unit.streak"] = ("tap|taps", "касание|касания|касаний", "Klick|Klicks"),
        ["achievement.unit.combos"] = ("combo|combos", "комбо", "Kombo|Kombos"),
        ["achievement.unit.gifts"] = ("gift|gifts", "подарок|подарка|подарков", "Geschenk|Geschenke"),
        ["achievement.unit.levels"] = ("level|levels", "уровень|уровня|уровней", "Stufe|Stufen"),
        ["achievement.unit.fullItems"] = ("part|parts", "часть|части|частей", "Teil|Teile"),
        ["achievement.unit.maxBuys"] = ("purchase|purchases", "покупка|покупки|покупок", "Kauf|Käufe"),
        ["achievement.unit.creature"] = ("%", "%", "%"),
        ["achievement.unit.exhibit"] = ("%", "%", "%"),
        ["achievement.unit.hall"] = ("exhibit|exhibits", "экспонат|экспоната|экспонатов", "Exponat|Exponate"),
        ["achievement.unit.prestiges"] = ("prestige|prestiges", "престиж|престижа|престижей", "Prestige"),
        ["achievement.unit.boosts"] = ("boost|boosts", "ускорение|ускорения|ускорений", "Boost|Boosts"),
        ["achievement.unit.videos"] = ("video|videos", "видео", "Video|Videos"),
        ["achievement.unit.viruses"] = ("virus|viruses", "вирус|вируса|вирусов", "Virus|Viren"),
        ["achievement.unit.days"] = ("day|days", "день|дня|дней", "Tag|Tage"),
        ["achievement.unit.calendar"] = ("day|days", "день|дня|дней", "Tag|Tage"),
        ["achievement.unit.spins"] = ("spin|spins", "вращение|вращения|вращений", "Drehung|Drehungen"),
        ["achievement.unit.away"] = ("h", "ч", "Std."),
        ["achievement.unit.modes"] = ("mode|modes", "режим|режима|режимов", "Modus|Modi"),
        ["achievement.unit.playSeconds"] = ("h", "ч", "Std."),
        ["achievement.unit.crystalsSpent"] = ("crystal|crystals", "кристалл|кристалла|кристаллов", "Kristall|Kristalle"),
        ["achievement.unit.cellsEarned"] = ("cells", "клеток", "Zellen"),
        ["achievement.unit.coinsEarned"] = ("coins", "монет", "Münzen"),

        // ---- the names ----
        ["achievement.first_tap"] = ("First touch", "Первое касание", "Erster Klick"),
        ["achievement.taps_1k"] = ("Busy finger", "Неутомимый палец", "Fleißiger Finger"),
        ["achievement.taps_100k"] = ("Tapping legend", "Легенда касаний", "Klick-Legende"),
        ["achievement.streak_100"] = ("No pause", "Без передышки", "Ohne Pause"),
        ["achievement.combo_first"] = ("Combo!", "Комбо!", "Kombo!"),
        ["achievement.combos_50"] = ("Combo master", "Мастер комбо", "Kombo-Meister"),
        ["achievement.gift_first"] = ("A gift for patience", "Подарок за упорство", "Geschenk für Ausdauer"),
        ["achievement.gifts_25"] = ("Gift collector", "Собиратель подарков", "Geschenkesammler"),
        ["achievement.first_organ"] = ("First purchase", "Первая покупка", "Erster Kauf"),
        ["achievement.levels_1000"] = ("Growing fast", "Быстрый рост", "Schnelles Wachstum"),
        ["achievement.full_item"] = ("Fully grown", "В полную силу", "Voll ausgebaut"),
        ["achievement.full_items_25"] = ("Perfectionist", "Перфекционист", "Perfektionist"),
        ["achievement.max_used"] = ("All at once", "Всё и сразу", "Alles auf einmal"),
        ["achievement.creature_dog"] = ("Good dog", "Хороший пёс", "Braver Hund"),
        ["achievement.creature_cat"] = ("Nine lives", "Девять жизней", "Neun Leben"),
        ["achievement.creature_panda"] = ("Bamboo lover", "Любитель бамбука", "Bambusliebhaber"),
        ["achievement.creature_bear"] = ("Bear hug", "Медвежьи объятия", "Bärenstark"),
        ["achievement.creature_fish"] = ("Like a fish in water", "Как рыба в воде", "Wie ein Fisch im Wasser"),
        ["achievement.creature_gorilla"] = ("Silverback", "Вожак", "Silberrücken"),
        ["achievement.creature_human"] = ("Know yourself", "Познай себя", "Erkenne dich selbst"),
        ["achievement.creature_unicorn"] = ("A living legend", "Живая легенда", "Lebende Legende"),
        ["achievement.exhibit_antiquity_0"] = ("Clay and time", "Глина и время", "Ton und Zeit"),
        ["achievement.exhibit_antiquity_1"] = ("Carved in marble", "Высечено в мраморе", "In Marmor gemeißelt"),
        ["achievement.exhibit_antiquity_2"] = ("Ready to race", "К гонке готов", "Bereit fürs Rennen"),
        ["achievement.exhibit_dinosaurs_0"] = ("Tyrant king", "Король-тиран", "Tyrannenkönig"),
        ["achievement.exhibit_dinosaurs_1"] = ("Three horns", "Три рога", "Drei Hörner"),
        ["achievement.exhibit_dinosaurs_2"] = ("Spiral of ages", "Спираль веков", "Spirale der Zeit"),
        ["achievement.exhibit_space_0"] = ("Lift-off", "Есть старт!", "Abheben!"),
        ["achievement.exhibit_space_1"] = ("A walk on the Moon", "Лунная прогулка", "Mondspaziergang"),
        ["achievement.exhibit_space_2"] = ("In orbit", "На орбите", "Im Orbit"),
        ["achievement.hall_antiquity"] = ("Hall of the ancients", "Зал древности", "Halle der Antike"),
        ["achievement.hall_dinosaurs"] = ("Age of giants", "Эпоха гигантов", "Zeit der Riesen"),
        ["achievement.hall_space"] = ("To the stars", "К звёздам", "Zu den Sternen"),
        ["achievement.prestige_1"] = ("A fresh start", "Новое начало", "Neuanfang"),
        ["achievement.prestige_4"] = ("Born again", "Перерождение", "Wiedergeboren"),
        ["achievement.prestige_last"] = ("Evolution complete", "Эволюция завершена", "Evolution vollendet"),
        ["achievement.boost_first"] = ("Speeding up", "Ускорение", "Turbo"),
        ["achievement.boosts_50"] = ("Always in a hurry", "Всегда в спешке", "Immer in Eile"),
        ["achievement.video_first"] = ("Coffee break", "Перерыв на кофе", "Kaffeepause"),
        ["achievement.videos_25"] = ("Film buff", "Киноман", "Filmfan"),
        ["achievement.virus_first"] = ("Got one!", "Попался!", "Erwischt!"),
        ["achievement.viruses_25"] = ("Immune system", "Иммунитет", "Immunsystem"),
        ["achievement.viruses_100"] = ("Vaccine", "Вакцина", "Impfstoff"),
        ["achievement.day_first"] = ("Welcome back", "С возвращением", "Willkommen zurück"),
        ["achievement.week_full"] = ("A full week", "Целая неделя", "Eine ganze Woche"),
        ["achievement.days_30"] = ("Regular", "Завсегдатай", "Stammgast"),
        ["achievement.spin_first"] = ("Feeling lucky", "Испытай удачу", "Glückspilz"),
        ["achievement.spins_50"] = ("Round and round", "Круг за кругом", "Immer im Kreis"),
        ["achievement.away_night"] = ("Good night", "Спокойной ночи", "Gute Nacht"),
        ["achievement.both_modes"] = ("Two worlds", "Два мира", "Zwei Welten"),
        ["achievement.cells_1b"] = ("A billion cells", "Миллиард клеток", "Eine Milliarde Zellen"),
        ["achievement.coins_1m"] = ("Curator", "Хранитель", "Kurator"),
        ["achievement.streak_300"] = ("Iron finger", "Железный палец", "Eiserner Finger"),
        ["achievement.play_10h"] = ("Devoted", "Преданный игрок", "Treue Seele"),
        ["achievement.spent_500"] = ("Big spender", "Транжира", "Spendierhosen"),
        ["achievement.away_day"] = ("A long journey", "Долгое путешествие", "Eine lange Reise"),
    };
}
