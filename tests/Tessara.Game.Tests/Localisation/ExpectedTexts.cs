using LanguageChangerH;

namespace Tessara.Game.Tests.Localisation;

/// <summary>Texts as the game must show them, character for character, and the titles of the item descriptions.</summary>
internal static class ExpectedTexts
{
    public static TheoryData<STRINGID, string, string> Exact => new()
    {
        {
            STRINGID.Rules_Description,
            "<align=center><size=170>Rules</size></align><br><b>Definitions:</b><br><b>Army</b>: any connected group of same-color stones on the board are army. A single stone is also an army.<br><b>Tessara</b>: surrounding the board is the Tessara, which shows how armies of different tactics win. Each tactics is defined by its shape and can defeat one other armies, as indicated by arrows – if an arrow points from army A to armies B, then A can defeat B. All possible armies of up to 4 stones are represented on the Tessara.<br><br><b>Gameplay</b><br>The board begins empty. Players take turns. Each turn has two steps, taken in order:<br><br><b>Evolve</b>: you must place one stone of your color on any empty space, with one restriction: you may not make an army containing more than 4 stones.<br><b>Win</b>: an army you evolved in step 1 must defeat all enemy armies which are adjacent to it, per the Tessara. Remove defeated armies from the board.<br><br>A player wins when she either can’t evolve on her turn (meaning she’s filled up the battlefield as much as possible), or has defeated at least 20 armies (20 stones).",
            "<align=center><size=170>Zasady</size></align><br><b>Definicje:</b><br><b>Armia</b>: Kazda polaczona ze soba grupa kamieni o tym samym kolorze na planszy gry stanowi armie. Pojedynczy kamien rowniez jest armia.<br><b>Tessara</b>: otaczajacy plansze Tessara pokazuje armie, ktore z wykorzystaniem swojej taktyki wygrywaja. Kazda taktyka jest okreslona przez ksztalt armi i moze zostac pokona przez taktyke zastosowana w innej armi, tak jak wskazuja strzalki - jesli strzalka wskazuje armie A na armie B wtedy A pokonuje B. Wszystkie mozliwe armie skladajace sie z maksymlanie 4 kamieni sa zaprezentowane na Tessary.<br><br><b>Rozgrywka</b><br>Plansza na poczatku jest pusta. Gracze wykonuja swoje tury naprzemiennie. W kazdej turze wykonywane sa dwa dzialania w nastepujacej kolejnosci:<br><br><b>Ewolucja</b>: gracz musi postawic kamien posiadanego koloru na puste miejsce na planszy gry z jednym ograniczeniem: nie moze utworzyc armi skladajacej sie z wiecej niz z 4 kamieni.<br><b>Wygrana</b>: Ewoluowana armia (z dzialania pierwszego) musi pokonac wszystkie armie przeciwnika przylegajace do tej armi wedlug zasad Tessary. Gracz usuwa pokonane armie z planszy.<br><br>Wygrywa gracz, ktory nie bedzie mogl ewoluowac w swojej turze (oznacza to ze wypelnil pole bitwy tak bardzo jak to tylko mozliwe) lub pokona conajmniej 20 wrogich armii (20 kamieni)."
        },
        {
            STRINGID.Nick_Name_Not_Available_Information_In_Text_Panel,
            "<align=center><size=60><b>Nick is not available!</b></size></align>\n\n<size=40>One clever warrior has chosen this name before!\nYou can using this only in your land (offline) but you do not have a permission to bear this title in kingdom's land (online).  You can also wait until this Warrior change his nick to another but you will have to wait long</size>",
            "<align=center><size=60><b>Nazwa jest niedostepna!</b></size></align>\n\n<size=40>Pewien znakomity Wojownik wybral te nazwe przed Toba!\nMozesz jej uzywac na wlasnej ziemi(offline), ale nie masz prawa dzierzyc tego tytulu na poza nia (online). Mozesz rownie dobrze poczekac az wspomniany Wojownik zmieni swoja nazwe, ale to moze potrwac baaaardzo dlugo.</size>"
        },
        {
            STRINGID.First_Welcome_ID,
            "<align=center><size=90> Welcome new Warrior! </size></align> <br><br>To begin your new adventure please Accept  our rules.<br>Nobody wants to live in anarchy!<br><br> By clicking accept you are agreeing to the EULA, Privacy Policy, Terms and Conditions ",
            "<align=center><size=90> Witaj nowy Wojowniku! </size></align> <br><br>Zeby zaczac nowa przygode, prosze, zaakceptuj nasze zasady.<br>Nikt nie chce zyc w anarchii!<br><br> Klikajac  'Akceptuje' zgadzasz sie z polityka prywatnosci, EULA oraz z Zasadami i Warunkami aplikacji."
        },
        {
            STRINGID.Escape_Detect_Information,
            "<align=center><b><size=60>Welcome back Warrior!</size></b></align><br>Remember, you have only <b><align=center> {0}  minutes</align></b> to get back!<br>You should not escaped from the battle!<br>The realm is disappointed by your attitude and decided to punish you.<br><align=center><b><br><br></b></align>",
            "<align=center><b><size=60>Witaj ponownie Wojowniku!</size></b></align><br>Pamietaj, masz tylko <b><align=center>{0} minuty</align></b> aby wrocic!<br>Nie powinienes uciekac z pola walki!<br>Krolestwo jest zawiedzione Twoim postepowaniem i postanowilo Cie ukarac.<br><align=center><b><br><br></b></align>"
        },
        {
            STRINGID.Lost_Internet_Connection_In_Game,
            "<b><size=50><align=center>Lost internet connection!</align></size></b><br><br>We can wait for you my Warrior but you have to hurry up. Remeber you can be offline no more than <b>4 minutes</b>. After that you will be punish for escaped.",
            "<b><size=50><align=center>Utracono polaczenie internetowe!</align></size></b><br><br>Mozemy na Ciebie poczekac, ale musisz sie spieszyc. Pamietaj, ze mozesz byc Offline nie wiecej niz <b>4 minuty</b>. Po tym czasie zostaniesz ukarany za ucieczke."
        },
        {
            STRINGID.Kicked_Out,
            "<align=center><size=100> Kicked out!</size></align><br>You have been <b>kicked</b>.<br><br><br><br><align=center><b>It seems like a cowardice!</b></align>",
            "<align=center><size=100> Wykopano Cie!</size></align><br>Zostales <b>wykopany</b> przez zarzadce pokoju.<br><br><br><br><align=center><b>To tchorzostwo w czystej postaci!</b></align>"
        },
        {
            STRINGID.On_Join_Room_Failed_Game_Full,
            "Another brave warrior has been faster than you! <br><b>Enjoy the taste of failure.</b>",
            "Inny dzielny wojownik byl szybszy od Ciebie! <br><b> Radosny smak niepowodzenia.</b>"
        },
        {
            STRINGID.Description_Color_ID_2,
            "<align=center><b>Scarlet</b></align><br>Agressive, eye-catching color. Use to feel power. Let your enemy feel anxiety when he will face you.<br><b>Symbolism: power, life</b>",
            "<align=center><b>Szkarlat</b></align><br>Agresywny, przykuwajacy uwage kolor. Niech twoj przeciwnik odczuwa niepokoj kiedy dojdzie do starcia.<br><b>Symobilka: energia, sila, symbol zycia</b>"
        },
        {
            STRINGID.Description_Badge_ID_5,
            "<align=center><b>Orks</b></align><br><i>'uuuuuu lemme destroy something uggghh'</i>",
            "<align=center><b>Orki</b></align><br><i>'uuuugg pozwol mi cos rozwalic uggghh'</i>"
        },
        {
            STRINGID.LoadingDotDotDot,
            "Loading…",
            "Wczytuje…"
        },
        {
            STRINGID.Be_Online_Info,
            "you have to be online",
            "musisz być online"
        },
        {
            STRINGID.Gain_Honor_And_Gold_After_Win,
            "Gain<br><b>{0}</b> Honor<br><b>{1}</b> Gold",
            "Zyskujesz<br><b>{0}</b> Honoru<br><b>{1}</b> Zlota"
        },
        {
            STRINGID.Stats,
            "Stats: {0}-{1}",
            "Staty: {0}-{1}"
        },
    };

    public static TheoryData<STRINGID, string, string> BadgeTitles => new()
    {
        { STRINGID.Description_Badge_ID_1, "Rising Hand", "Wznoszace Dlonie" },
        { STRINGID.Description_Badge_ID_2, "Rogues", "Lotry" },
        { STRINGID.Description_Badge_ID_3, "Scarab Guild", "Skarabeusze" },
        { STRINGID.Description_Badge_ID_4, "Miners", "Kopacze" },
        { STRINGID.Description_Badge_ID_5, "Orks", "Orki" },
        { STRINGID.Description_Badge_ID_6, "Wolfs", "Wilki" },
        { STRINGID.Description_Badge_ID_7, "Lions", "Lwy" },
        { STRINGID.Description_Badge_ID_8, "Lovers", "Zakochani" },
        { STRINGID.Description_Badge_ID_9, "Royal guard", "Gwardia Krolewska" },
        { STRINGID.Description_Badge_ID_10, "Barbarians", "Barbarzyncy" },
        { STRINGID.Description_Badge_ID_11, "Ravens", "Kruki" },
        { STRINGID.Description_Badge_ID_12, "Hunters", "Lowcy" },
        { STRINGID.Description_Badge_ID_13, "Alchemist", "Alchemicy" },
        { STRINGID.Description_Badge_ID_14, "Priests", "Kaplani" },
        { STRINGID.Description_Badge_ID_15, "Faraons", "Faraoni" },
        { STRINGID.Description_Badge_ID_16, "Paladins", "Paladyni" },
        { STRINGID.Description_Badge_ID_17, "Dark Paladins", "Mroczni Paladyni" },
        { STRINGID.Description_Badge_ID_18, "Iron men", "Stalowi Ludzie" },
        { STRINGID.Description_Badge_ID_19, "Assassins", "Assassyni" },
        { STRINGID.Description_Badge_ID_20, "Sorcerers", "Magowie" },
        { STRINGID.Description_Badge_ID_21, "Masters", "Mistrzowie" },
        { STRINGID.Description_Badge_ID_22, "Legends", "Legenda" },
    };

    public static TheoryData<STRINGID, string, string, string> ColourTitles => new()
    {
        { STRINGID.Description_Color_ID_1, "Periwinkle", "Barwinek", "Symbolism: wealth, authority" },
        { STRINGID.Description_Color_ID_2, "Scarlet", "Szkarlat", "Symbolism: power, life" },
        { STRINGID.Description_Color_ID_3, "Chartreuse green", "Chartreuse zielony", "Symbolism: ease, harmony" },
        { STRINGID.Description_Color_ID_4, "Magenta Rose", "Magenta Rose", "Symbolism: subtlety, charm" },
        { STRINGID.Description_Color_ID_5, "Ochre", "Ochra", "Symbolism: seriousness, reliability, neutrality" },
        { STRINGID.Description_Color_ID_6, "Light tone of Azure", "Jasno stonowany Lazur", "Symbolism: idealism, sentimentality" },
        { STRINGID.Description_Color_ID_7, "Pantone", "Pantone", "Symbolism: practicality, respect" },
        { STRINGID.Description_Color_ID_8, "Byzantium", "Bizancjum", "Symbolism: sensitivity, distance" },
        { STRINGID.Description_Color_ID_9, "Yellow", "Zolty", "Symbolism: knowledge, wisdom, reasonableness" },
        { STRINGID.Description_Color_ID_10, "Coral", "Koral", "Symbolism: activity, creativity, enthusiasm, fun" },
        { STRINGID.Description_Color_ID_11, "Navy Blue", "Morski Niebieski", "Symbolism: stability, success, self-confidence" },
        { STRINGID.Description_Color_ID_12, "Viridian", "Viridian", "Symbolism: balance, wisdom, scientific mind " },
    };
}
