/*
 * Holds the expected English and Polish wording as theory data, keyed by STRINGID, for tests that
 * compare it with the game's texts. Exact carries whole texts, while the two title tables carry
 * only the names of badges and colours, with the English symbolism line added for colours. In each
 * row English comes before Polish; both are plain strings, so the compiler does not notice a swap.
 * Each property builds a new set of rows whenever it is read, so no test can alter the rows
 * another one gets.
 */
using LanguageChangerH;

namespace Tessara.Game.Tests.Localisation;

/// <summary>Texts as the game must show them, character for character, and the titles of the item descriptions.</summary>
internal static class ExpectedTexts
{
    /// <summary>
    /// Spacing and punctuation are part of the expectation: double spaces, spaces inside tags, the
    /// single-character ellipsis in "Loading…", the curly apostrophe in "can’t" and the mix of
    /// &lt;br&gt; and \n. An editor that trims or normalises text would change what is checked.
    /// Placeholders stay unfilled, as these are the templates before formatting: "Stats: {0}-{1}"
    /// with 3 and 1 would read "Stats: 3-1". Both languages must keep the same placeholder numbers,
    /// since one set of values serves either. The win template also feeds the result panel, which
    /// shows "Gain", "0 Honor" and "0 Gold" for zero rewards.
    /// </summary>
    public static TheoryData<STRINGID, string, string> Exact => new()
    {
        {
            STRINGID.Rules_Description,
            "<align=center><size=170>Rules</size></align><br><b>Definitions:</b><br><b>Army</b>: any connected group of same-color stones on the board are army. A single stone is also an army.<br><b>Tessara</b>: surrounding the board is the Tessara, which shows how armies of different tactics win. Each tactics is defined by its shape and can defeat one other armies, as indicated by arrows – if an arrow points from army A to armies B, then A can defeat B. All possible armies of up to 4 stones are represented on the Tessara.<br><br><b>Gameplay</b><br>The board begins empty. Players take turns. Each turn has two steps, taken in order:<br><br><b>Evolve</b>: you must place one stone of your color on any empty space, with one restriction: you may not make an army containing more than 4 stones.<br><b>Win</b>: an army you evolved in step 1 must defeat all enemy armies which are adjacent to it, per the Tessara. Remove defeated armies from the board.<br><br>A player wins when she either can’t evolve on her turn (meaning she’s filled up the battlefield as much as possible), or has defeated at least 20 armies (20 stones).",
            "<align=center><size=170>Zasady</size></align><br><b>Definicje:</b><br><b>Armia</b>: Każda połączona ze sobą grupa kamieni o tym samym kolorze na planszy gry stanowi armię. Pojedynczy kamień również jest armią.<br><b>Tessara</b>: otaczający planszę Tessara pokazuje armie, które z wykorzystaniem swojej taktyki wygrywają. Każda taktyka jest określona przez kształt armii i może zostać pokonana przez taktykę zastosowaną w innej armii, tak jak wskazują strzałki - jeśli strzałka wskazuje armię A na armię B wtedy A pokonuje B. Wszystkie możliwe armie składające się z maksymalnie 4 kamieni są zaprezentowane na Tessary.<br><br><b>Rozgrywka</b><br>Plansza na początku jest pusta. Gracze wykonują swoje tury naprzemiennie. W każdej turze wykonywane są dwa działania w następującej kolejności:<br><br><b>Ewolucja</b>: gracz musi postawić kamień posiadanego koloru na puste miejsce na planszy gry z jednym ograniczeniem: nie może utworzyć armii składającej się z więcej niż z 4 kamieni.<br><b>Wygrana</b>: Ewoluowana armia (z działania pierwszego) musi pokonać wszystkie armie przeciwnika przylegające do tej armii według zasad Tessary. Gracz usuwa pokonane armie z planszy.<br><br>Wygrywa gracz, który nie będzie mógł ewoluować w swojej turze (oznacza to że wypełnił pole bitwy tak bardzo jak to tylko możliwe) lub pokona co najmniej 20 wrogich armii (20 kamieni)."
        },
        {
            STRINGID.Nick_Name_Not_Available_Information_In_Text_Panel,
            "<align=center><size=60><b>Nick is not available!</b></size></align>\n\n<size=40>One clever warrior has chosen this name before!\nYou can using this only in your land (offline) but you do not have a permission to bear this title in kingdom's land (online).  You can also wait until this Warrior change his nick to another but you will have to wait long</size>",
            "<align=center><size=60><b>Nazwa jest niedostępna!</b></size></align>\n\n<size=40>Pewien znakomity Wojownik wybrał tę nazwę przed Tobą!\nMożesz jej używać na własnej ziemi(offline), ale nie masz prawa dzierżyć tego tytułu na poza nią (online). Możesz równie dobrze poczekać aż wspomniany Wojownik zmieni swoją nazwę, ale to może potrwać baaaardzo długo.</size>"
        },
        {
            STRINGID.First_Welcome_ID,
            "<align=center><size=90> Welcome new Warrior! </size></align> <br><br>To begin your new adventure please Accept  our rules.<br>Nobody wants to live in anarchy!<br><br> By clicking accept you are agreeing to the EULA, Privacy Policy, Terms and Conditions ",
            "<align=center><size=90> Witaj nowy Wojowniku! </size></align> <br><br>Żeby zacząć nową przygodę, proszę, zaakceptuj nasze zasady.<br>Nikt nie chce żyć w anarchii!<br><br> Klikając  'Akceptuję' zgadzasz się z polityką prywatności, EULA oraz z Zasadami i Warunkami aplikacji."
        },
        {
            STRINGID.Escape_Detect_Information,
            "<align=center><b><size=60>Welcome back Warrior!</size></b></align><br>Remember, you have only <b><align=center> {0}  minutes</align></b> to get back!<br>You should not escaped from the battle!<br>The realm is disappointed by your attitude and decided to punish you.<br><align=center><b><br><br></b></align>",
            "<align=center><b><size=60>Witaj ponownie Wojowniku!</size></b></align><br>Pamiętaj, masz tylko <b><align=center>{0} minuty</align></b> aby wrócić!<br>Nie powinieneś uciekać z pola walki!<br>Królestwo jest zawiedzione Twoim postępowaniem i postanowiło Cię ukarać.<br><align=center><b><br><br></b></align>"
        },
        {
            STRINGID.Lost_Internet_Connection_In_Game,
            "<b><size=50><align=center>Lost internet connection!</align></size></b><br><br>We can wait for you my Warrior but you have to hurry up. Remember you can be offline no more than <b>4 minutes</b>. After that you will be punish for escaped.",
            "<b><size=50><align=center>Utracono połączenie internetowe!</align></size></b><br><br>Możemy na Ciebie poczekać, ale musisz się spieszyć. Pamiętaj, że możesz być Offline nie więcej niż <b>4 minuty</b>. Po tym czasie zostaniesz ukarany za ucieczkę."
        },
        {
            STRINGID.Kicked_Out,
            "<align=center><size=100> Kicked out!</size></align><br>You have been <b>kicked</b>.<br><br><br><br><align=center><b>It seems like a cowardice!</b></align>",
            "<align=center><size=100> Wykopano Cię!</size></align><br>Zostałeś <b>wykopany</b> przez zarządcę pokoju.<br><br><br><br><align=center><b>To tchórzostwo w czystej postaci!</b></align>"
        },
        {
            STRINGID.On_Join_Room_Failed_Game_Full,
            "Another brave warrior has been faster than you! <br><b>Enjoy the taste of failure.</b>",
            "Inny dzielny wojownik był szybszy od Ciebie! <br><b> Radosny smak niepowodzenia.</b>"
        },
        {
            STRINGID.Description_Color_ID_2,
            "<align=center><b>Scarlet</b></align><br>Aggressive, eye-catching color. Use to feel power. Let your enemy feel anxiety when he will face you.<br><b>Symbolism: power, life</b>",
            "<align=center><b>Szkarłat</b></align><br>Agresywny, przykuwający uwagę kolor. Niech twój przeciwnik odczuwa niepokój kiedy dojdzie do starcia.<br><b>Symbolika: energia, siła, symbol życia</b>"
        },
        {
            STRINGID.Description_Badge_ID_5,
            "<align=center><b>Orks</b></align><br><i>'uuuuuu lemme destroy something uggghh'</i>",
            "<align=center><b>Orki</b></align><br><i>'uuuugg pozwól mi coś rozwalić uggghh'</i>"
        },
        {
            STRINGID.LoadingDotDotDot,
            "Loading…",
            "Wczytuję…"
        },
        {
            STRINGID.Be_Online_Info,
            "you have to be online",
            "musisz być online"
        },
        {
            STRINGID.Gain_Honor_And_Gold_After_Win,
            "Gain<br><b>{0}</b> Honor<br><b>{1}</b> Gold",
            "Zyskujesz<br><b>{0}</b> Honoru<br><b>{1}</b> Złota"
        },
        {
            STRINGID.Stats,
            "Stats: {0}-{1}",
            "Staty: {0}-{1}"
        },
    };

    /// <summary>
    /// Rows run through badge ids 1 to 22 and give the bare title without markup. A full
    /// description wraps it: for badge 5, Exact has
    /// "&lt;align=center&gt;&lt;b&gt;Orks&lt;/b&gt;&lt;/align&gt;" followed by the flavour text,
    /// and this table has just "Orks". A comparison therefore has to look for the title inside the
    /// description, not for equality. Changing the title of badge 5 means changing it in both
    /// tables. Capitals count as well, as in "Royal guard" beside "Dark Paladins".
    /// </summary>
    public static TheoryData<STRINGID, string, string> BadgeTitles => new()
    {
        { STRINGID.Description_Badge_ID_1, "Rising Hand", "Wznoszące Dłonie" },
        { STRINGID.Description_Badge_ID_2, "Rogues", "Lotry" },
        { STRINGID.Description_Badge_ID_3, "Scarab Guild", "Skarabeusze" },
        { STRINGID.Description_Badge_ID_4, "Miners", "Kopacze" },
        { STRINGID.Description_Badge_ID_5, "Orks", "Orki" },
        { STRINGID.Description_Badge_ID_6, "Wolves", "Wilki" },
        { STRINGID.Description_Badge_ID_7, "Lions", "Lwy" },
        { STRINGID.Description_Badge_ID_8, "Lovers", "Zakochani" },
        { STRINGID.Description_Badge_ID_9, "Royal guard", "Gwardia Królewska" },
        { STRINGID.Description_Badge_ID_10, "Barbarians", "Barbarzyńcy" },
        { STRINGID.Description_Badge_ID_11, "Ravens", "Kruki" },
        { STRINGID.Description_Badge_ID_12, "Hunters", "Łowcy" },
        { STRINGID.Description_Badge_ID_13, "Alchemist", "Alchemicy" },
        { STRINGID.Description_Badge_ID_14, "Priests", "Kapłani" },
        { STRINGID.Description_Badge_ID_15, "Pharaohs", "Faraoni" },
        { STRINGID.Description_Badge_ID_16, "Paladins", "Paladyni" },
        { STRINGID.Description_Badge_ID_17, "Dark Paladins", "Mroczni Paladyni" },
        { STRINGID.Description_Badge_ID_18, "Iron men", "Stalowi Ludzie" },
        { STRINGID.Description_Badge_ID_19, "Assassins", "Asasyni" },
        { STRINGID.Description_Badge_ID_20, "Sorcerers", "Magowie" },
        { STRINGID.Description_Badge_ID_21, "Masters", "Mistrzowie" },
        { STRINGID.Description_Badge_ID_22, "Legends", "Legenda" },
    };

    /// <summary>
    /// Covers colour ids 1 to 12 with the English title, the Polish title and the English symbolism
    /// line, which has no Polish counterpart here. For colour 2 the pieces can be traced in Exact:
    /// "Scarlet" stands in the centred heading and "Symbolism: power, life" closes the English
    /// text, while the Polish one ends in "Symbolika: energia, siła, symbol życia". Magenta Rose,
    /// Pantone and Viridian read the same in both languages, so their titles alone cannot show
    /// which language was used. The space after "scientific mind" belongs to the expected string.
    /// </summary>
    public static TheoryData<STRINGID, string, string, string> ColourTitles => new()
    {
        { STRINGID.Description_Color_ID_1, "Periwinkle", "Barwinek", "Symbolism: wealth, authority" },
        { STRINGID.Description_Color_ID_2, "Scarlet", "Szkarłat", "Symbolism: power, life" },
        { STRINGID.Description_Color_ID_3, "Chartreuse green", "Chartreuse zielony", "Symbolism: ease, harmony" },
        { STRINGID.Description_Color_ID_4, "Magenta Rose", "Magenta Rose", "Symbolism: subtlety, charm" },
        { STRINGID.Description_Color_ID_5, "Ochre", "Ochra", "Symbolism: seriousness, reliability, neutrality" },
        { STRINGID.Description_Color_ID_6, "Light tone of Azure", "Jasno stonowany Lazur", "Symbolism: idealism, sentimentality" },
        { STRINGID.Description_Color_ID_7, "Pantone", "Pantone", "Symbolism: practicality, respect" },
        { STRINGID.Description_Color_ID_8, "Byzantium", "Bizancjum", "Symbolism: sensitivity, distance" },
        { STRINGID.Description_Color_ID_9, "Yellow", "Żółty", "Symbolism: knowledge, wisdom, reasonableness" },
        { STRINGID.Description_Color_ID_10, "Coral", "Koral", "Symbolism: activity, creativity, enthusiasm, fun" },
        { STRINGID.Description_Color_ID_11, "Navy Blue", "Morski Niebieski", "Symbolism: stability, success, self-confidence" },
        { STRINGID.Description_Color_ID_12, "Viridian", "Viridian", "Symbolism: balance, wisdom, scientific mind " },
    };
}
