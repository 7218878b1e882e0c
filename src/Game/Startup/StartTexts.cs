/*
 * Supplies the start screens with their wording and picks the company name and privacy page from
 * the app's bundle id. Age questions and consent texts sit in two tables keyed by SystemLanguage,
 * which are filled by the static initialisers and only read afterwards; Hindi stands outside both
 * and goes by locale code. AgeQuestion and ConsentFor return null where their table has no row,
 * which a caller must tell apart from an empty string. NextAgeLanguage keeps no position of its
 * own, so the caller has to hand back the language and code from the step before.
 */
using CityCat.Game;

namespace ZephoraAge;

/// <summary>
/// The texts of the age gate and the consent panels by device language, the company names and the privacy
/// pages. A language without texts keeps the scene's texts; the locale code "hin" selects Hindi.
/// </summary>
public static class StartTexts
{
    /// <summary>The maker's company name, put into the consent texts.</summary>
    public const string MakerCompany = "Zephora Games";
    /// <summary>The partner publisher's company name, used when the bundle id carries the partner's prefix.</summary>
    public const string PartnerCompany = "Lumen Harbor Publishing";
    /// <summary>
    /// CompanyName and PrivacyPage look for this text anywhere in the bundle id, not just at its
    /// start. The search is ordinal, so case counts and culture rules play no part. The closing dot
    /// makes the match cover a whole name segment: an id whose segment only begins with the same
    /// letters doesn't match.
    /// </summary>
    public const string PartnerBundlePrefix = "com.lumenharbor.";
    /// <summary>The maker's two bundle-id prefixes.</summary>
    public static readonly string[] MakerBundlePrefixes = { "com.zephora.", "com.zephoragames." };
    /// <summary>
    /// PrivacyPage doesn't read this constant; it returns one of the two links its caller passes
    /// in. Changing the address here reaches only code that uses the constant, and because a public
    /// const is compiled into the assemblies that use it, those must be rebuilt to see the change.
    /// </summary>
    public const string MakerPrivacyLink = "https://www.zephora-games.example/privacy";
    /// <summary>
    /// When passed to PrivacyPage, this belongs in the second argument. Both parameters are plain
    /// strings, so swapping the links compiles without complaint and gives each kind of build the
    /// other's page.
    /// </summary>
    public const string PartnerPrivacyLink = "https://www.lumenharbor.example/privacy";

    /// <summary>
    /// The English and Unknown rows of AgeQuestions both use this text, so AgeQuestion returns a
    /// question and not null for a language the platform can't name. As a constant it doesn't
    /// depend on the order in which the static fields are initialised.
    /// </summary>
    public const string EnglishAgeQuestion = "WHAT YEAR WERE YOU BORN IN?";
    /// <summary>
    /// AgeQuestion can't return this text, since no row of AgeQuestions holds it. A caller has to
    /// test the locale code for "hin" first and then use this constant directly.
    /// </summary>
    public const string HindiAgeQuestion = "आपका जन्म किस वर्ष हुआ था?";

    /// <summary>The app's bundle id as the platform reports it.</summary>
    public static string BundleId => MakerSettings.Current.bundleId;

    /// <summary>The company name for this build's bundle id.</summary>
    public static string CompanyName => BundleId.Contains(PartnerBundlePrefix, StringComparison.Ordinal) ? PartnerCompany : MakerCompany;

    /// <summary>The privacy page: the maker's for the maker's bundle ids, the partner's otherwise (the partner's prefix always wins).</summary>
    public static string PrivacyPage(string makerLink, string partnerLink)
    {
        // BundleId goes back to MakerSettings.Current on each read, so the id is read once and all
        // the tests below work on the same value.
        string id = BundleId;
        // The partner test has to come first: an id that holds the partner's prefix and also one
        // of the maker's would otherwise return the maker's link. The id must not be null, since
        // Contains is called on it directly. An empty id holds none of the prefixes and falls
        // through to the last return.
        if (id.Contains(PartnerBundlePrefix, StringComparison.Ordinal)) return partnerLink;
        // One hit is enough, so the order of the array doesn't matter. Both entries are needed:
        // each ends in a dot, so the shorter prefix isn't found inside the longer one. A further
        // prefix needs only a new entry, but never an empty one, because an empty string is found
        // in every id and would cut off the fallback below.
        foreach (string prefix in MakerBundlePrefixes)
            if (id.Contains(prefix, StringComparison.Ordinal)) return makerLink;
        // Reached when no known prefix occurs in the id, so the partner's page is also the
        // default. The id "com.example.cat", for instance, fails the partner test and both maker
        // tests and ends here. A build under a new maker prefix gets the partner's link until that
        // prefix is added to the array.
        return partnerLink;
    }

    /// <summary>The locale's three-letter code; "eng" when the platform gives none.</summary>
    public static string IsoCode(bool debugOn)
    {
        // A failure while reading from the platform is turned into the default code instead of
        // reaching the caller. The caller gets a non-empty string whether the read succeeds, comes
        // back empty or throws.
        try
        {
            // The code is taken as the platform gives it, with no trimming or change of case.
            // NextAgeLanguage compares it exactly with "hin", so "HIN" or the two-letter "hi"
            // wouldn't count as Hindi there.
            string code = PlatformBridge.threeLetterLanguageCode;
            // Null and empty both become "eng", so callers can compare the code without a null
            // check. Anything else passes through unchanged, including a code for which this class
            // has no texts.
            return string.IsNullOrEmpty(code) ? "eng" : code;
        }
        catch (Exception ex)
        {
            // The exception goes no further than this message, and without debugOn a failed read
            // leaves no trace apart from the default code.
            if (debugOn) Debug.Log("Error " + ex.Message);
            // This is the same default as for an empty code, so the caller can't tell a failed
            // read from a device set to English. If the default changes, both places must change
            // together.
            return "eng";
        }
    }

    // ---- the age question ----

    private static readonly Dictionary<SystemLanguage, string> AgeQuestions = new()
    {
        [SystemLanguage.Afrikaans] = "IN WATTER JAAR IS JY GEBORE?",
        [SystemLanguage.Belarusian] = "У ЯКІМ ГОДЗЕ ТЫ НАРАДЗІЎСЯ(ЛАСЯ)",
        [SystemLanguage.Bulgarian] = "ПРЕЗ КОЯ ГОДИНА СТЕ РОДЕН(А)?",
        [SystemLanguage.Chinese] = "您是哪一年出生的？",
        [SystemLanguage.Czech] = "VE KTERÉM ROCE JSTE SE NARODILI?",
        [SystemLanguage.Danish] = "HVILKET ÅR BLEV DU FØDT I?",
        [SystemLanguage.Dutch] = "IN WELK JAAR BENT U GEBOREN?",
        [SystemLanguage.English] = EnglishAgeQuestion,
        [SystemLanguage.Unknown] = EnglishAgeQuestion,
        [SystemLanguage.Estonian] = "MIS AASTAL SA OLED SÜNDINUD?",
        [SystemLanguage.Finnish] = "Minä vuonna olet syntynyt?",
        [SystemLanguage.French] = "En quelle année es-tu né?",
        [SystemLanguage.German] = "IN WELCHEM JAHR BIST DU GEBOREN?",
        [SystemLanguage.Greek] = "ΠΟΙΑ ΧΡΟΝΙΑ ΕΧΕΤΕ ΓΕΝΝΗΘΕΙ;",
        [SystemLanguage.Hebrew] = "באיזו שנה נולדת?",
        [SystemLanguage.Hungarian] = "MELYIK ÉVBEN SZÜLETETT?",
        [SystemLanguage.Indonesian] = "TAHUN BERAPA ANDA LAHIR?",
        [SystemLanguage.Italian] = "IN QUALE ANNO SEI NATO?",
        [SystemLanguage.Japanese] = "出生年をお答えください。",
        [SystemLanguage.Korean] = "생년월일은 무엇입니까?",
        [SystemLanguage.Lithuanian] = "KELINTAIS METAIS GIMĖTE?",
        [SystemLanguage.Norwegian] = "I HVILKET ÅR BLE DU FØDT?",
        [SystemLanguage.Polish] = "W KTÓRYM ROKU SIĘ URODZIŁEŚ?",
        [SystemLanguage.Portuguese] = "EM QUE ANO NASCESTE?",
        [SystemLanguage.Romanian] = "ÎN CE AN TE-AI NĂSCUT?",
        [SystemLanguage.Russian] = "В КАКОМ ГОДУ ТЫ РОДИЛСЯ(АСЬ)?",
        [SystemLanguage.Slovak] = "V KTOROM ROKU STE SA NARODILI?",
        [SystemLanguage.Spanish] = "¿EN QUÉ AÑO NACIÓ?",
        [SystemLanguage.Swedish] = "Vilket år är du född?",
        [SystemLanguage.Thai] = "คุณเกิดปีใด?",
        [SystemLanguage.Turkish] = "HANGİ YIL DOĞDUNUZ?",
        [SystemLanguage.Ukrainian] = "РІК ВАШОГО НАРОДЖЕННЯ?",
        [SystemLanguage.Vietnamese] = "BẠN SINH NĂM NÀO?",
        // these set the label empty, so the English question shows
        [SystemLanguage.Arabic] = "",
        [SystemLanguage.Basque] = "",
        [SystemLanguage.Catalan] = "",
        [SystemLanguage.Faroese] = "",
        [SystemLanguage.Icelandic] = "",
        [SystemLanguage.Latvian] = "",
        [SystemLanguage.SerboCroatian] = "",
        [SystemLanguage.Slovenian] = "",
    };

    /// <summary>The question for a language; null keeps the scene's text (simplified and traditional Chinese).</summary>
    public static string? AgeQuestion(SystemLanguage language) => AgeQuestions.TryGetValue(language, out string? t) ? t : null;

    /// <summary>
    /// The order in which NextAgeLanguage steps through the age questions. Chinese must stay last,
    /// because the step after it goes to Hindi and entries behind it would never be reached. No
    /// language may appear twice: the position is found by the first match, so a repeat would throw
    /// the cycle back to the earlier place. English is where each lap restarts, so an entry put
    /// before it would be left out of later laps. Arabic is listed although its question is empty,
    /// which gives the cycle one stop with an empty text.
    /// </summary>
    private static readonly SystemLanguage[] AgeCycle =
    {
        SystemLanguage.English, SystemLanguage.Afrikaans, SystemLanguage.Belarusian, SystemLanguage.Bulgarian, SystemLanguage.Czech,
        SystemLanguage.Danish, SystemLanguage.Dutch, SystemLanguage.Estonian, SystemLanguage.Greek, SystemLanguage.Hebrew,
        SystemLanguage.Korean, SystemLanguage.Lithuanian, SystemLanguage.Norwegian, SystemLanguage.Slovak, SystemLanguage.Ukrainian,
        SystemLanguage.German, SystemLanguage.Italian, SystemLanguage.Spanish, SystemLanguage.French, SystemLanguage.Russian,
        SystemLanguage.Vietnamese, SystemLanguage.Turkish, SystemLanguage.Thai, SystemLanguage.Swedish, SystemLanguage.Romanian,
        SystemLanguage.Portuguese, SystemLanguage.Polish, SystemLanguage.Japanese, SystemLanguage.Indonesian, SystemLanguage.Hungarian,
        SystemLanguage.Finnish, SystemLanguage.Arabic, SystemLanguage.Chinese,
    };

    /// <summary>The age question's test cycle: the next language and, where it changes, the locale code.</summary>
    public static (SystemLanguage language, string? iso) NextAgeLanguage(SystemLanguage current, string iso)
    {
        // Unknown isn't in AgeCycle. Without this line the search below would fail and, for any
        // code but "hin", hand Unknown back, so the cycle would never start. The null tells the
        // caller to keep the code it has.
        if (current == SystemLanguage.Unknown) return (SystemLanguage.English, null);
        // The Hindi stop is the pair of Chinese and "hin". This test must come before the plain
        // Chinese test further down, which would otherwise return that same pair for ever. The
        // code is set back to "eng" because a null would leave "hin" in place, and the next lap
        // would then arrive at Chinese already carrying it and lose the separate Chinese stop.
        if (current == SystemLanguage.Chinese && iso == "hin") return (SystemLanguage.English, "eng");   // after Hindi: English again
        // The position is worked out afresh from the argument on each call, so nothing has to be
        // reset between laps. The result is -1 for a language outside the cycle, such as Basque or
        // simplified Chinese.
        int i = Array.IndexOf(AgeCycle, current);
        // With "hin", a language outside the cycle moves to plain Chinese; the next two steps are
        // then Chinese with "hin" and English with "eng", which brings it into the cycle. With any
        // other code the same language comes back and the call changes nothing. The check also
        // keeps -1 away from the indexing below, where -1 + 1 would silently pick entry 0,
        // English.
        if (i < 0) return iso == "hin" ? (SystemLanguage.Chinese, "eng") : (current, null);
        // Only Chinese with a code other than "hin" gets this far, as the Hindi pair has already
        // returned. The language stays and just the code changes, which is why the caller must
        // store both parts of the result. The line also guards the indexing below: Chinese is the
        // last entry, at index 32, and index 33 would be out of range.
        if (current == SystemLanguage.Chinese) return (SystemLanguage.Chinese, "hin");
        // A next entry exists here, because the last one has returned above. From English at index
        // 0 the result is Afrikaans, and from Arabic at index 31 it is Chinese. A full lap from
        // English with the code "eng" takes 34 calls: 32 to reach Chinese, one for Hindi and one
        // back to English.
        return (AgeCycle[i + 1], null);
    }

    // ---- consent and withdrawal ----

    /// <summary>One language of the consent and withdrawal panels. The long texts hold "{0}" where the company name goes.</summary>
    public sealed record ConsentTexts(
        string accept, string accepted, string ok, string withdrawTitle, string yes, string no, string policyLink,
        string consent, string policy, string withdraw);

    /// <summary>
    /// Row puts this in for a row that leaves out its own consent text, as the English row does. A
    /// translation may move {0} within the sentence but must keep it, or the company name drops
    /// out. The text ends in a line break, and so does the consent text of each translated row, so
    /// a new translation should end the same way.
    /// </summary>
    public const string EnglishConsent = "I hereby consent to {0}'s disclosure of the advertising ID of my device to advertising network companies (see below) for the purpose of serving targeted advertisements in the app based on my personal preferences.\n";
    /// <summary>
    /// The marker occurs twice here, so the company name has to be filled in at both places, not
    /// just the first. The colour tags are rich-text markup around the words that name the policy,
    /// and a translation must keep the opening and closing tag as a pair around its own words. The
    /// text has no braces other than the markers; if it is filled with string.Format, a literal
    /// brace in a new text would have to be doubled.
    /// </summary>
    public const string EnglishPolicy = "By checking off the box above, I understand that I can always withdraw my consent at any time from within Settings in the app, and I can find more information on {0}'s processing of my personal data and the identity of the advertising network companies in {0}'s <color=#ffff00ff>privacy policy</color>.";
    /// <summary>
    /// Two blank lines split the text into three parts: what was agreed, what withdrawing brings
    /// about, and the final question. The translated rows keep this shape. A new one should also
    /// end in a question that the yes and no labels of its row can answer.
    /// </summary>
    public const string EnglishWithdraw = "You have currently given your consent to {0}'s disclosure of the advertising ID of your device to advertising network companies for the purpose of serving targeted advertisements in the app based on your personal preferences.\n\nWhen you withdraw your consent, your user license to use the app will cease automatically.\n\nAre you sure you want to withdraw your consent?";

    /// <summary>
    /// Builds one set of panel texts. The seven labels are required and follow the order of the
    /// record; all are strings, so two swapped ones, such as accept ("I ACCEPT") and accepted
    /// ("ACCEPTED"), still compile and only show on screen. Each long text falls back to its
    /// English constant by itself when it is left out or null: a row giving only its consent text
    /// would have the policy and withdrawal texts in English. An empty string isn't null and would
    /// be kept.
    /// </summary>
    private static ConsentTexts Row(string accept, string accepted, string ok, string title, string yes, string no, string link,
        string? consent = null, string? policy = null, string? withdraw = null) =>
        new(accept, accepted, ok, title, yes, no, link, consent ?? EnglishConsent, policy ?? EnglishPolicy, withdraw ?? EnglishWithdraw);

    /// <summary>
    /// The rows that ConsentFor looks up. This index form of the initialiser lets a repeated
    /// language overwrite the earlier row without an error, so look for an existing row before
    /// adding one. The languages differ from those in AgeQuestions: Swedish, Finnish, Afrikaans,
    /// Hebrew and Unknown have a question but no row here, so for them ConsentFor returns null
    /// although AgeQuestion returns text. The English row gives just its labels and gets its long
    /// texts from the constants through Row.
    /// </summary>
    private static readonly Dictionary<SystemLanguage, ConsentTexts> Consent = new()
    {
        [SystemLanguage.English] = Row("I ACCEPT", "ACCEPTED", "OK", "WITHDRAW CONSENT?", "YES", "NO", "Privacy policy"),
        [SystemLanguage.German] = Row("ICH STIMME ZU", "ANGENOMMEN", "OK", "Zustimmung zurücknehmen?", "JA", "NEIN", "Datenschutzrichtlinien",
            "Hiermit stimme ich zu, dass {0} die Werbe-ID meines Geräts an Werbenetzwerke (siehe unten) weitergibt, damit mir in der App auf meine persönlichen Vorlieben zugeschnittene Werbung gezeigt wird.\n",
            "Mit dem Ankreuzen des Kästchens oben verstehe ich, dass ich meine Zustimmung jederzeit in den Einstellungen der App zurücknehmen kann, und dass ich mehr über die Verarbeitung meiner personenbezogenen Daten durch {0} und über die Werbenetzwerke in den <color=#ffff00ff>Datenschutzrichtlinien</color> von {0} finde.",
            "Du hast {0} zugestimmt, die Werbe-ID deines Geräts an Werbenetzwerke weiterzugeben, damit dir in der App auf deine persönlichen Vorlieben zugeschnittene Werbung gezeigt wird.\n\nWenn du deine Zustimmung zurücknimmst, endet deine Lizenz zur Nutzung der App automatisch.\n\nMöchtest du deine Zustimmung wirklich zurücknehmen?"),
        [SystemLanguage.Vietnamese] = Row("TÔI CHẤP NHẬN", "ĐÃ CHẤP NHẬN", "OK", "RÚT SỰ CHẤP THUẬN?", "ĐỒNG Ý", "KHÔNG ĐỒNG Ý", "Chính sách quyền riêng tư",
            "Tôi đồng ý để {0} chia sẻ ID quảng cáo của thiết bị của tôi với các công ty mạng quảng cáo (xem bên dưới) nhằm hiển thị quảng cáo phù hợp với sở thích cá nhân của tôi trong ứng dụng.\n",
            "Khi đánh dấu vào ô trên, tôi hiểu rằng tôi có thể rút lại sự chấp thuận bất cứ lúc nào trong phần Cài đặt của ứng dụng, và tôi có thể tìm hiểu thêm về cách {0} xử lý dữ liệu cá nhân của tôi cùng danh tính các công ty mạng quảng cáo trong <color=#ffff00ff>chính sách quyền riêng tư</color> của {0}.",
            "Bạn đã đồng ý để {0} chia sẻ ID quảng cáo của thiết bị với các công ty mạng quảng cáo nhằm hiển thị quảng cáo phù hợp với sở thích cá nhân của bạn trong ứng dụng.\n\nKhi bạn rút lại sự chấp thuận, giấy phép sử dụng ứng dụng của bạn sẽ tự động chấm dứt.\n\nBạn có chắc muốn rút lại sự chấp thuận không?"),
        [SystemLanguage.Ukrainian] = Row("Я ПРИЙМАЮ", "ПРИЙНЯТО", "ДОБРЕ", "ВІДКЛИКАТИ ЗГОДУ?", "ТАК", "НІ", "політиці конфіденційності",
            "Я погоджуюся, щоб {0} передавала рекламний ідентифікатор мого пристрою рекламним мережам (див. нижче) для показу в застосунку реклами відповідно до моїх уподобань.\n",
            "Позначаючи поле вище, я розумію, що будь-коли можу відкликати згоду в Налаштуваннях застосунку, а більше про обробку моїх персональних даних компанією {0} і про рекламні мережі можна дізнатися в <color=#ffff00ff>політиці конфіденційності</color> {0}.",
            "Ви погодилися, щоб {0} передавала рекламний ідентифікатор вашого пристрою рекламним мережам для показу в застосунку реклами відповідно до ваших уподобань.\n\nЯкщо ви відкличете згоду, ваша ліцензія на користування застосунком автоматично припиниться.\n\nВи впевнені, що хочете відкликати згоду?"),
        [SystemLanguage.Turkish] = Row("KABUL EDİYORUM", "KABUL EDİLDİ", "TAMAM", "İZNİ GERİ ÇEK?", "EVET", "HAYIR", "Gizlilik politikası",
            "{0} şirketinin, uygulamada kişisel tercihlerime göre hedeflenmiş reklamlar gösterilmesi amacıyla cihazımın reklam kimliğini reklam ağı şirketlerine (aşağıya bakın) açıklamasına izin veriyorum.\n",
            "Yukarıdaki kutuyu işaretleyerek, iznimi uygulamanın Ayarlar bölümünden istediğim zaman geri çekebileceğimi ve {0} şirketinin kişisel verilerimi nasıl işlediği ile reklam ağı şirketleri hakkında daha fazla bilgiyi {0} <color=#ffff00ff>Gizlilik politikası</color> içinde bulabileceğimi anlıyorum.",
            "Şu anda {0} şirketinin, uygulamada kişisel tercihlerinize göre hedeflenmiş reklamlar gösterilmesi amacıyla cihazınızın reklam kimliğini reklam ağı şirketlerine açıklamasına izin vermiş durumdasınız.\n\nİzninizi geri çektiğinizde uygulamayı kullanma lisansınız otomatik olarak sona erer.\n\nİzninizi geri çekmek istediğinizden emin misiniz?"),
        [SystemLanguage.Thai] = Row("ข้าพเจ้ายอมรับ", "ยอมรับแล้ว", "ตกลง", "ถอดถอนการยินยอม?", "ใช่", "ไม่", "นโยบายความเป็นส่วนตัว",
            "ข้าพเจ้ายินยอมให้ {0} เปิดเผยรหัสโฆษณาของอุปกรณ์ของข้าพเจ้าแก่บริษัทเครือข่ายโฆษณา (ดูด้านล่าง) เพื่อแสดงโฆษณาที่ตรงกับความชอบส่วนตัวของข้าพเจ้าในแอป\n",
            "เมื่อทำเครื่องหมายในช่องด้านบน ข้าพเจ้าเข้าใจว่าสามารถถอดถอนการยินยอมได้ทุกเมื่อในการตั้งค่าของแอป และสามารถอ่านเพิ่มเติมเกี่ยวกับการประมวลผลข้อมูลส่วนบุคคลของข้าพเจ้าโดย {0} และรายชื่อบริษัทเครือข่ายโฆษณาได้ใน<color=#ffff00ff>นโยบายความเป็นส่วนตัว</color>ของ {0}",
            "ขณะนี้คุณได้ยินยอมให้ {0} เปิดเผยรหัสโฆษณาของอุปกรณ์ของคุณแก่บริษัทเครือข่ายโฆษณา เพื่อแสดงโฆษณาที่ตรงกับความชอบส่วนตัวของคุณในแอป\n\nเมื่อคุณถอดถอนการยินยอม สิทธิ์การใช้งานแอปของคุณจะสิ้นสุดลงโดยอัตโนมัติ\n\nคุณแน่ใจหรือไม่ว่าต้องการถอดถอนการยินยอม?"),
        [SystemLanguage.Spanish] = Row("ACEPTO", "ACEPTADO", "OK", "¿RETIRAR CONSENTIMIENTO?", "SÍ", "NO", "Política de privacidad",
            "Doy mi consentimiento para que {0} comunique el identificador de publicidad de mi dispositivo a empresas de redes publicitarias (ver abajo) con el fin de mostrarme en la aplicación anuncios personalizados según mis preferencias.\n",
            "Al marcar la casilla de arriba, entiendo que puedo retirar mi consentimiento en cualquier momento desde los Ajustes de la aplicación, y que encontraré más información sobre el tratamiento de mis datos personales por parte de {0} y sobre las empresas de redes publicitarias en la <color=#ffff00ff>Política de privacidad</color> de {0}.",
            "Actualmente has dado tu consentimiento para que {0} comunique el identificador de publicidad de tu dispositivo a empresas de redes publicitarias con el fin de mostrarte en la aplicación anuncios personalizados según tus preferencias.\n\nSi retiras tu consentimiento, tu licencia de uso de la aplicación terminará automáticamente.\n\n¿Seguro que quieres retirar tu consentimiento?"),
        [SystemLanguage.Slovak] = Row("PRIJAŤ", "PRIJATÉ", "OK", "SKUTOČNE CHCETE ODVOLAŤ SÚHLAS?", "ÁNO", "NIE", "Privacy policy",
            "Súhlasím s tým, aby {0} poskytla reklamný identifikátor môjho zariadenia spoločnostiam reklamných sietí (pozri nižšie) na účely zobrazovania cielených reklám v aplikácii podľa mojich osobných preferencií.\n",
            "Zaškrtnutím políčka vyššie beriem na vedomie, že svoj súhlas môžem kedykoľvek odvolať v Nastaveniach aplikácie a že viac informácií o spracúvaní mojich osobných údajov spoločnosťou {0} a o spoločnostiach reklamných sietí nájdem v <color=#ffff00ff>zásadách ochrany súkromia</color> spoločnosti {0}.",
            "Momentálne ste dali súhlas, aby {0} poskytla reklamný identifikátor vášho zariadenia spoločnostiam reklamných sietí na účely zobrazovania cielených reklám v aplikácii podľa vašich osobných preferencií.\n\nAk súhlas odvoláte, vaša licencia na používanie aplikácie automaticky zanikne.\n\nNaozaj chcete odvolať svoj súhlas?"),
        [SystemLanguage.Russian] = Row("Я ПРИНИМАЮ", "ПРИНЯТО", "ОК", "ХОЧЕШЬ ОТОЗВАТЬ СОГЛАСИЕ?", "ДА", "НЕТ", "Политике конфиденциальности",
            "Я даю согласие на то, чтобы {0} передавала рекламный идентификатор моего устройства рекламным сетям (см. ниже) для показа в приложении рекламы с учётом моих предпочтений.\n",
            "Отмечая поле выше, я понимаю, что могу в любое время отозвать согласие в Настройках приложения, а подробнее об обработке моих персональных данных компанией {0} и о рекламных сетях можно узнать в <color=#ffff00ff>Политике конфиденциальности</color> {0}.",
            "Вы дали согласие на то, чтобы {0} передавала рекламный идентификатор вашего устройства рекламным сетям для показа в приложении рекламы с учётом ваших предпочтений.\n\nЕсли вы отзовёте согласие, ваша лицензия на использование приложения автоматически прекратится.\n\nВы уверены, что хотите отозвать согласие?"),
        [SystemLanguage.Romanian] = Row("ACCEPT", "ACCEPTAT", "OK", "ÎȚI RETRAGI CONSIMȚĂMÂNTUL?", "DA", "NU", "Politica de confidențialitate",
            "Sunt de acord ca {0} să comunice identificatorul de publicitate al dispozitivului meu companiilor de rețele publicitare (vezi mai jos), pentru a-mi afișa în aplicație reclame adaptate preferințelor mele personale.\n",
            "Bifând căsuța de mai sus, înțeleg că îmi pot retrage oricând consimțământul din Setările aplicației și că pot afla mai multe despre prelucrarea datelor mele personale de către {0} și despre companiile de rețele publicitare în <color=#ffff00ff>Politica de confidențialitate</color> {0}.",
            "Ți-ai dat acordul ca {0} să comunice identificatorul de publicitate al dispozitivului tău companiilor de rețele publicitare, pentru a-ți afișa în aplicație reclame adaptate preferințelor tale personale.\n\nDacă îți retragi consimțământul, licența ta de utilizare a aplicației încetează automat.\n\nSigur vrei să îți retragi consimțământul?"),
        [SystemLanguage.Portuguese] = Row("ACEITO", "ACEITE", "OK", "RETIRAR O CONSENTIMENTO?", "SIM", "NÃO", "Política de privacidade",
            "Autorizo que a {0} divulgue o identificador de publicidade do meu dispositivo a empresas de redes de publicidade (ver abaixo) para me mostrar na aplicação anúncios direcionados de acordo com as minhas preferências pessoais.\n",
            "Ao assinalar a caixa acima, compreendo que posso retirar o meu consentimento a qualquer momento nas Definições da aplicação e que posso encontrar mais informações sobre o tratamento dos meus dados pessoais pela {0} e sobre as empresas de redes de publicidade na <color=#ffff00ff>Política de privacidade</color> da {0}.",
            "Deu o seu consentimento para que a {0} divulgue o identificador de publicidade do seu dispositivo a empresas de redes de publicidade para lhe mostrar na aplicação anúncios direcionados de acordo com as suas preferências pessoais.\n\nSe retirar o seu consentimento, a sua licença de utilização da aplicação termina automaticamente.\n\nTem a certeza de que pretende retirar o seu consentimento?"),
        [SystemLanguage.Polish] = Row("AKCEPTUJĘ", "ZAAKCEPTOWANO", "OK", "CHCESZ WYCOFAĆ ZGODĘ?", "TAK", "NIE", "Polityce prywatności",
            "Wyrażam zgodę na przekazywanie przez {0} identyfikatora reklamowego mojego urządzenia firmom sieci reklamowych (zob. poniżej) w celu wyświetlania w aplikacji reklam dopasowanych do moich osobistych preferencji.\n",
            "Zaznaczając powyższe pole, rozumiem, że w każdej chwili mogę wycofać zgodę w Ustawieniach aplikacji, a więcej informacji o przetwarzaniu moich danych osobowych przez {0} i o firmach sieci reklamowych znajdę w <color=#ffff00ff>Polityce prywatności</color> {0}.",
            "Wyraziłeś zgodę na przekazywanie przez {0} identyfikatora reklamowego Twojego urządzenia firmom sieci reklamowych w celu wyświetlania w aplikacji reklam dopasowanych do Twoich osobistych preferencji.\n\nPo wycofaniu zgody Twoja licencja na korzystanie z aplikacji wygaśnie automatycznie.\n\nCzy na pewno chcesz wycofać zgodę?"),
        [SystemLanguage.Norwegian] = Row("JEG GODTAR", "GODTATT", "OK", "TREKKE TILBAKE SAMTYKKE?", "JA", "NEI", "Personvernserklæring",
            "Jeg samtykker til at {0} deler reklame-ID-en til enheten min med annonsenettverk (se nedenfor), slik at appen kan vise meg målrettede annonser basert på mine personlige preferanser.\n",
            "Ved å krysse av i boksen over forstår jeg at jeg når som helst kan trekke tilbake samtykket mitt under Innstillinger i appen, og at jeg finner mer informasjon om hvordan {0} behandler personopplysningene mine og om annonsenettverkene i {0}s <color=#ffff00ff>personvernerklæring</color>.",
            "Du har samtykket til at {0} deler reklame-ID-en til enheten din med annonsenettverk, slik at appen kan vise deg målrettede annonser basert på dine personlige preferanser.\n\nNår du trekker tilbake samtykket, opphører lisensen din til å bruke appen automatisk.\n\nEr du sikker på at du vil trekke tilbake samtykket?"),
        [SystemLanguage.Lithuanian] = Row("AŠ SUTINKU", "PATVIRTINTA", "GERAI", "ATŠAUKTI SUTIKIMĄ?", "TAIP", "NE", "Privatumo politikoje",
            "Sutinku, kad {0} atskleistų mano įrenginio reklamos identifikatorių reklamos tinklų įmonėms (žr. toliau), kad programėlėje būtų rodomos mano asmeninius pomėgius atitinkančios tikslinės reklamos.\n",
            "Pažymėdamas (-a) aukščiau esantį langelį suprantu, kad bet kada galiu atšaukti sutikimą programėlės nustatymuose, o daugiau informacijos apie tai, kaip {0} tvarko mano asmens duomenis, ir apie reklamos tinklų įmones rasiu {0} <color=#ffff00ff>privatumo politikoje</color>.",
            "Šiuo metu esate sutikę, kad {0} atskleistų jūsų įrenginio reklamos identifikatorių reklamos tinklų įmonėms, kad programėlėje būtų rodomos jūsų asmeninius pomėgius atitinkančios tikslinės reklamos.\n\nAtšaukus sutikimą, jūsų licencija naudotis programėle automatiškai nustos galioti.\n\nAr tikrai norite atšaukti sutikimą?"),
        [SystemLanguage.Korean] = Row("동의함", "동의 완료", "확인", "동의를 철회하시겠습니까?", "예", "아니요", " 개인 정보 취급 방침 ",
            "본인은 {0}이(가) 앱에서 개인 취향에 맞춘 광고를 제공할 목적으로 본인 기기의 광고 ID를 광고 네트워크 회사(아래 참조)에 공개하는 데 동의합니다.\n",
            "위의 확인란을 선택하면 앱의 설정에서 언제든지 동의를 철회할 수 있으며, {0}의 개인 정보 처리와 광고 네트워크 회사에 대한 자세한 내용은 {0}의 <color=#ffff00ff>개인 정보 취급 방침</color>에서 확인할 수 있음을 이해합니다.",
            "현재 {0}이(가) 앱에서 개인 취향에 맞춘 광고를 제공할 목적으로 기기의 광고 ID를 광고 네트워크 회사에 공개하는 데 동의하셨습니다.\n\n동의를 철회하면 앱 사용 라이선스가 자동으로 종료됩니다.\n\n동의를 철회하시겠습니까?"),
        [SystemLanguage.Japanese] = Row("承諾します", "承諾済み", "OK", "同意を取り消しますか？", "はい", "いいえ", "プライバシーポリシー",
            "私は、アプリ内で私の好みに合わせた広告を表示する目的で、{0}が私の端末の広告IDを広告ネットワーク会社（下記参照）に開示することに同意します。\n",
            "上のボックスにチェックを入れることで、アプリの設定からいつでも同意を取り消せること、また{0}による個人データの取り扱いと広告ネットワーク会社については{0}の<color=#ffff00ff>プライバシーポリシー</color>で確認できることを理解します。",
            "あなたは現在、アプリ内で好みに合わせた広告を表示する目的で、{0}が端末の広告IDを広告ネットワーク会社に開示することに同意しています。\n\n同意を取り消すと、アプリの使用許諾は自動的に終了します。\n\n本当に同意を取り消しますか？"),
        [SystemLanguage.Italian] = Row("ACCETTO", "ACCETTATO", "OK", "REVOCARE IL CONSENSO?", "SÌ", "NO", "Privacy policy",
            "Acconsento a che {0} comunichi l’ID pubblicitario del mio dispositivo a società di reti pubblicitarie (vedi sotto) allo scopo di mostrarmi nell’app annunci mirati in base alle mie preferenze personali.\n",
            "Selezionando la casella qui sopra, comprendo che posso revocare il mio consenso in qualsiasi momento dalle Impostazioni dell’app e che posso trovare maggiori informazioni sul trattamento dei miei dati personali da parte di {0} e sulle società di reti pubblicitarie nell’<color=#ffff00ff>informativa sulla privacy</color> di {0}.",
            "Hai dato il tuo consenso a che {0} comunichi l’ID pubblicitario del tuo dispositivo a società di reti pubblicitarie allo scopo di mostrarti nell’app annunci mirati in base alle tue preferenze personali.\n\nSe revochi il consenso, la tua licenza d’uso dell’app cesserà automaticamente.\n\nSei sicuro di voler revocare il tuo consenso?"),
        [SystemLanguage.Indonesian] = Row("SAYA MENERIMA", "DITERIMA", "OKE", "PERSETUJUAN PENARIKAN?", "YA", "TIDAK", "Kebijakan privasi",
            "Saya menyetujui {0} mengungkapkan ID iklan perangkat saya kepada perusahaan jaringan iklan (lihat di bawah) untuk menayangkan iklan bertarget di aplikasi berdasarkan preferensi pribadi saya.\n",
            "Dengan mencentang kotak di atas, saya memahami bahwa saya dapat menarik persetujuan saya kapan saja melalui Pengaturan di aplikasi, dan saya dapat menemukan informasi lebih lanjut tentang pemrosesan data pribadi saya oleh {0} serta perusahaan jaringan iklan di <color=#ffff00ff>Kebijakan privasi</color> {0}.",
            "Saat ini Anda telah menyetujui {0} mengungkapkan ID iklan perangkat Anda kepada perusahaan jaringan iklan untuk menayangkan iklan bertarget di aplikasi berdasarkan preferensi pribadi Anda.\n\nJika Anda menarik persetujuan, lisensi Anda untuk menggunakan aplikasi akan berakhir secara otomatis.\n\nApakah Anda yakin ingin menarik persetujuan Anda?"),
        [SystemLanguage.Hungarian] = Row("ELFOGADOM", "ELFOGADVA", "OK", "HOZZÁJÁRULÁS VISSZAVONÁSA?", "IGEN", "NEM", "Adatvédelmi szabályzatában",
            "Hozzájárulok, hogy a(z) {0} az eszközöm hirdetési azonosítóját hirdetési hálózatokat üzemeltető cégeknek (lásd lent) átadja, hogy az alkalmazásban a személyes érdeklődésemnek megfelelő, célzott hirdetéseket lássak.\n",
            "A fenti négyzet bejelölésével tudomásul veszem, hogy hozzájárulásomat bármikor visszavonhatom az alkalmazás Beállításaiban, és hogy a személyes adataim {0} általi kezeléséről és a hirdetési hálózatokról további információt a(z) {0} <color=#ffff00ff>adatvédelmi szabályzatában</color> találok.",
            "Jelenleg hozzájárultál, hogy a(z) {0} az eszközöd hirdetési azonosítóját hirdetési hálózatokat üzemeltető cégeknek átadja, hogy az alkalmazásban a személyes érdeklődésednek megfelelő, célzott hirdetéseket láss.\n\nHa visszavonod a hozzájárulásodat, az alkalmazás használatára vonatkozó licenced automatikusan megszűnik.\n\nBiztosan vissza szeretnéd vonni a hozzájárulásodat?"),
        [SystemLanguage.Greek] = Row("ΑΠΟΔΕΧΟΜΑΙ", "ΑΠΟΔΕΚΤΟ", "ΕΝΤΑΞΕΙ", "ΑΝΑΚΛΗΣΗ ΣΥΓΚΑΤΑΘΕΣΗΣ;", "ΝΑΙ", "ΟΧΙ", "Πολιτική Απορρήτου",
            "Συναινώ να κοινοποιεί η {0} το αναγνωριστικό διαφήμισης της συσκευής μου σε εταιρείες δικτύων διαφήμισης (βλ. παρακάτω), ώστε να προβάλλονται στην εφαρμογή διαφημίσεις με βάση τις προσωπικές μου προτιμήσεις.\n",
            "Επιλέγοντας το παραπάνω πλαίσιο, κατανοώ ότι μπορώ να ανακαλέσω τη συναίνεσή μου ανά πάσα στιγμή από τις Ρυθμίσεις της εφαρμογής και ότι περισσότερα για την επεξεργασία των προσωπικών μου δεδομένων από την {0} και για τις εταιρείες δικτύων διαφήμισης υπάρχουν στην <color=#ffff00ff>Πολιτική Απορρήτου</color> της {0}.",
            "Έχετε συναινέσει να κοινοποιεί η {0} το αναγνωριστικό διαφήμισης της συσκευής σας σε εταιρείες δικτύων διαφήμισης, ώστε να προβάλλονται στην εφαρμογή διαφημίσεις με βάση τις προσωπικές σας προτιμήσεις.\n\nΑν ανακαλέσετε τη συναίνεσή σας, η άδεια χρήσης της εφαρμογής λήγει αυτόματα.\n\nΕίστε βέβαιοι ότι θέλετε να ανακαλέσετε τη συναίνεσή σας;"),
        [SystemLanguage.French] = Row("J'ACCEPTE", "ACCEPTÉ", "D’ACCORD", "RETIRER LE CONSENTEMENT?", "OUI", "NON", "Politique de confidentialité",
            "J’accepte que {0} communique l’identifiant publicitaire de mon appareil à des régies publicitaires (voir ci-dessous) afin de m’afficher dans l’application des publicités adaptées à mes préférences.\n",
            "En cochant la case ci-dessus, je comprends que je peux retirer mon consentement à tout moment dans les Réglages de l’application, et que je trouverai plus d’informations sur le traitement de mes données personnelles par {0} et sur les régies publicitaires dans la <color=#ffff00ff>politique de confidentialité</color> de {0}.",
            "Vous avez accepté que {0} communique l’identifiant publicitaire de votre appareil à des régies publicitaires afin de vous afficher dans l’application des publicités adaptées à vos préférences.\n\nSi vous retirez votre consentement, votre licence d’utilisation de l’application prend fin automatiquement.\n\nVoulez-vous vraiment retirer votre consentement ?"),
        [SystemLanguage.Estonian] = Row("J'OLEN NÕUS", "NÕUSOLEK ANTUD", "OK", "NÕUSOLEKU TAGASIVÕTMINE?", "JAH", "EI", "Privaatsuspoliitikast",
            "Nõustun, et {0} avaldab minu seadme reklaami-ID reklaamivõrgustike ettevõtetele (vt allpool), et näidata mulle rakenduses minu isiklikele eelistustele vastavaid sihitud reklaame.\n",
            "Märkides ülaloleva kasti, mõistan, et võin oma nõusoleku igal ajal rakenduse seadetes tagasi võtta ning et leian lisateavet selle kohta, kuidas {0} minu isikuandmeid töötleb, ja reklaamivõrgustike ettevõtete kohta {0} <color=#ffff00ff>privaatsuspoliitikast</color>.",
            "Olete praegu nõustunud, et {0} avaldab teie seadme reklaami-ID reklaamivõrgustike ettevõtetele, et näidata teile rakenduses teie isiklikele eelistustele vastavaid sihitud reklaame.\n\nKui võtate nõusoleku tagasi, lõpeb teie litsents rakenduse kasutamiseks automaatselt.\n\nKas olete kindel, et soovite oma nõusoleku tagasi võtta?"),
        [SystemLanguage.Dutch] = Row("IK ACCEPTEER", "GEACCEPTEERD", "OK", "TOESTEMMING INTREKKEN?", "JA", "NEE", "Privacybeleid",
            "Ik geef {0} toestemming om de advertentie-ID van mijn apparaat te delen met advertentienetwerken (zie hieronder), zodat ik in de app advertenties te zien krijg die zijn afgestemd op mijn persoonlijke voorkeuren.\n",
            "Door het vakje hierboven aan te vinken, begrijp ik dat ik mijn toestemming op elk moment kan intrekken via Instellingen in de app, en dat ik meer informatie over de verwerking van mijn persoonsgegevens door {0} en over de advertentienetwerken kan vinden in het <color=#ffff00ff>privacybeleid</color> van {0}.",
            "Je hebt {0} toestemming gegeven om de advertentie-ID van je apparaat te delen met advertentienetwerken, zodat je in de app advertenties te zien krijgt die zijn afgestemd op je persoonlijke voorkeuren.\n\nAls je je toestemming intrekt, vervalt je licentie om de app te gebruiken automatisch.\n\nWeet je zeker dat je je toestemming wilt intrekken?"),
        [SystemLanguage.Danish] = Row("JEG ACCEPTERER", "ACCEPTERET", "OK", "TRÆK ACCEPT TILBAGE?", "JA", "NEJ", "Fortrolighedspolitik",
            "Jeg giver hermed {0} samtykke til at videregive min enheds annonce-id til annoncenetværk (se nedenfor), så appen kan vise mig målrettede annoncer ud fra mine personlige præferencer.\n",
            "Ved at sætte kryds i feltet ovenfor forstår jeg, at jeg til enhver tid kan trække mit samtykke tilbage under Indstillinger i appen, og at jeg kan finde flere oplysninger om {0}s behandling af mine personoplysninger og om annoncenetværkene i {0}s <color=#ffff00ff>fortrolighedspolitik</color>.",
            "Du har givet {0} samtykke til at videregive din enheds annonce-id til annoncenetværk, så appen kan vise dig målrettede annoncer ud fra dine personlige præferencer.\n\nNår du trækker dit samtykke tilbage, ophører din licens til at bruge appen automatisk.\n\nEr du sikker på, at du vil trække dit samtykke tilbage?"),
        [SystemLanguage.Czech] = Row("PŘIJÍMÁM", "PŘIJATO", "OK", "ZRUŠIT SOUHLAS?", "ANO", "NE", "Zásady ochrany osobních údajů",
            "Souhlasím s tím, aby {0} poskytla reklamní identifikátor mého zařízení společnostem reklamních sítí (viz níže) za účelem zobrazování cílené reklamy v aplikaci podle mých osobních preferencí.\n",
            "Zaškrtnutím políčka výše beru na vědomí, že svůj souhlas mohu kdykoli odvolat v Nastavení aplikace a že více informací o zpracování mých osobních údajů společností {0} a o společnostech reklamních sítí najdu v <color=#ffff00ff>zásadách ochrany osobních údajů</color> společnosti {0}.",
            "V současné době jste udělili souhlas, aby {0} poskytla reklamní identifikátor vašeho zařízení společnostem reklamních sítí za účelem zobrazování cílené reklamy v aplikaci podle vašich osobních preferencí.\n\nPokud souhlas odvoláte, vaše licence k používání aplikace automaticky zanikne.\n\nOpravdu chcete svůj souhlas odvolat?"),
        [SystemLanguage.Chinese] = Row("我接受", "已接受", "好的", "撤回同意？", "是", "不是", "隐私政策",
            "我在此同意{0}将我设备的广告标识符提供给广告网络公司（见下文），以便在应用中根据我的个人偏好投放定向广告。\n",
            "勾选上方的方框即表示我了解：我可以随时在应用的设置中撤回同意，并可在{0}的<color=#ffff00ff>隐私政策</color>中进一步了解{0}如何处理我的个人数据以及相关广告网络公司的身份。",
            "您目前已同意{0}将您设备的广告标识符提供给广告网络公司，以便在应用中根据您的个人偏好投放定向广告。\n\n撤回同意后，您使用本应用的许可将自动终止。\n\n确定要撤回同意吗？"),
        [SystemLanguage.Bulgarian] = Row("ПРИЕМАМ", "ПРИЕТО", "OK", "ОТТЕГЛЯНЕ НА СЪГЛАСИЕТО?", "ДА", "НЕ", "Политиката за поверителност",
            "С настоящото се съгласявам {0} да предоставя рекламния идентификатор на моето устройство на компании от рекламни мрежи (вижте по-долу), за да ми се показват в приложението реклами според личните ми предпочитания.\n",
            "С отбелязването на полето по-горе разбирам, че мога по всяко време да оттегля съгласието си от Настройките на приложението и че мога да намеря повече информация за обработването на личните ми данни от {0} и за рекламните мрежи в <color=#ffff00ff>Политиката за поверителност</color> на {0}.",
            "В момента сте дали съгласието си {0} да предоставя рекламния идентификатор на вашето устройство на компании от рекламни мрежи, за да ви се показват в приложението реклами според личните ви предпочитания.\n\nКогато оттеглите съгласието си, лицензът ви за използване на приложението се прекратява автоматично.\n\nСигурни ли сте, че искате да оттеглите съгласието си?"),
        [SystemLanguage.Belarusian] = Row("Я ПРЫМАЮ", "ПРЫНЯТА", "ОК", "ХОЧЕШЬ АДКЛІКАЎ ЗГОДУ?", "ДА", "НЕТ", "Палітыцы прыватнасці",
            "Я згаджаюся, каб {0} перадавала рэкламны ідэнтыфікатар маёй прылады кампаніям рэкламных сетак (гл. ніжэй) для паказу ў праграме мэтавай рэкламы паводле маіх асабістых пераваг.\n",
            "Адзначаючы поле вышэй, я разумею, што магу ў любы час адклікаць сваю згоду ў Наладах праграмы, а больш інфармацыі пра апрацоўку маіх асабістых даных кампаніяй {0} і пра рэкламныя сеткі магу знайсці ў <color=#ffff00ff>Палітыцы прыватнасці</color> {0}.",
            "Вы далі згоду, каб {0} перадавала рэкламны ідэнтыфікатар вашай прылады кампаніям рэкламных сетак для паказу ў праграме мэтавай рэкламы паводле вашых асабістых пераваг.\n\nКалі вы адклічаце згоду, ваша ліцэнзія на карыстанне праграмай аўтаматычна спыніцца.\n\nВы сапраўды хочаце адклікаць сваю згоду?"),
    };

    /// <summary>The Hindi texts (locale code "hin").</summary>
    public static readonly ConsentTexts Hindi = Row("मैं स्वीकार करता हूँ", "स्वीकृत", "ठीक", "सहमति वापस लेनी है?", "हाँ", "नहीं", "निजता नीति",
        "मैं {0} को अपने डिवाइस की विज्ञापन आईडी विज्ञापन नेटवर्क कंपनियों (नीचे देखें) को बताने की सहमति देता हूँ, ताकि ऐप में मेरी निजी पसंद के अनुसार विज्ञापन दिखाए जा सकें।\n",
        "ऊपर के बॉक्स पर निशान लगाकर मैं समझता हूँ कि मैं ऐप की सेटिंग्स में कभी भी अपनी सहमति वापस ले सकता हूँ, और {0} द्वारा मेरे निजी डेटा के उपयोग तथा विज्ञापन नेटवर्क कंपनियों के बारे में अधिक जानकारी {0} की <color=#ffff00ff>निजता नीति</color> में पा सकता हूँ।",
        "आपने {0} को अपने डिवाइस की विज्ञापन आईडी विज्ञापन नेटवर्क कंपनियों को बताने की सहमति दी है, ताकि ऐप में आपकी निजी पसंद के अनुसार विज्ञापन दिखाए जा सकें।\n\nसहमति वापस लेने पर ऐप का उपयोग करने का आपका लाइसेंस अपने आप समाप्त हो जाएगा।\n\nक्या आप सचमुच सहमति वापस लेना चाहते हैं?");

    /// <summary>The panel texts for a language; null for a language without texts.</summary>
    public static ConsentTexts? ConsentFor(SystemLanguage language) => Consent.TryGetValue(language, out ConsentTexts? t) ? t : null;

    /// <summary>Every language row of the consent tables (Hindi last).</summary>
    public static IEnumerable<(string name, ConsentTexts texts)> AllConsentRows()
    {
        // This runs while the caller enumerates, not when the method is called, and starts over
        // for each new enumeration. The name is that of the enum member, such as "German", not a
        // locale code. The texts come out with {0} still in them. A Dictionary doesn't promise an
        // order, so only the place of the Hindi row can be relied on.
        foreach (var (k, v) in Consent) yield return (k.ToString(), v);
        // The loop can't produce this row, since Hindi has no key in Consent, and a caller that
        // goes through every text would miss it without this line. Yielding it after the loop is
        // what keeps it last.
        yield return ("Hindi", Hindi);
    }

    /// <summary>Every age question with its language (Hindi last).</summary>
    public static IEnumerable<(string name, string text)> AllAgeQuestions()
    {
        // Languages with an empty question, such as Arabic and Basque, get no entry here, though
        // AgeQuestion returns an empty string for them. Unknown is not filtered out, so the
        // English question comes twice, once under "English" and once under "Unknown"; a caller
        // that expects distinct texts must allow for that.
        foreach (var (k, v) in AgeQuestions) if (v.Length > 0) yield return (k.ToString(), v);
        // The name is the same as in AllConsentRows, so the two lists can be matched by name. They
        // don't cover the same languages, though: "Swedish" is found only in this one.
        yield return ("Hindi", HindiAgeQuestion);
    }
}
