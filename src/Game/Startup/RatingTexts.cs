/*
 * Holds the wording of the two rating prompts as immutable rows, one record type per prompt, in
 * two tables keyed by system language. RateItNow.ApplyLanguage looks its language up in the star
 * table and copies the row's strings into the panel's labels; where a language has no row it
 * returns early and the labels keep the text they had. The two tables do not cover the same
 * languages: Arabic has a star row but, for the automatic prompt, only a row outside the table,
 * and Simplified Chinese is only in the prompt table. Rows are built by argument position and
 * nearly all arguments are plain strings, so two swapped texts still compile and show up only on
 * screen.
 */
namespace CityCat.Game;

/// <summary>One language's texts of the automatic rating prompt; <see cref="askAgainTitle"/> null copies <see cref="finalTitle"/>.</summary>
public sealed record PromptRow(string top, string rateIt, string finalTitle, string yes, string no, string feedbackLabel,
    string cancel, string bubble, string alreadyDone, string? askAgainTitle)
{
    /// <summary>
    /// Read this property rather than the record's own askAgainTitle, which differs only in its
    /// first letter and can be null. The Russian row passes null, so this returns its finalTitle,
    /// "ОЦЕНИ СЕЙЧАС!"; the English row has its own text and returns "PLEASE, PLEASE, PLEASE!".
    /// Only null triggers the copy: an empty string would be returned as it is and give a blank
    /// title. The value is worked out on each read, so a copy made by a with-expression that
    /// changes finalTitle follows the new title as long as askAgainTitle is null.
    /// </summary>
    public string AskAgainTitle => askAgainTitle ?? finalTitle;
}

/// <summary>One language's texts of the star panel.</summary>
public sealed record StarRow(string top, string star, string t1, string t2, string t3, string t4, string t5, string ok, string rateIt)
{
    /// <summary>The answer shown for a star count of 1 to 5 (empty for others).</summary>
    public string Answer(int stars) => stars switch { 1 => t1, 2 => t2, 3 => t3, 4 => t4, 5 => t5, _ => "" };
}

/// <summary>The language tables of the two rating prompts.</summary>
public static class RatingTexts
{
    /// <summary>
    /// Must stay above the Prompt table: static field initializers run in textual order, so with
    /// this field declared below it, the table would store null under SystemLanguage.English
    /// without a compile error. The table entry and this field are the same instance, so an edit
    /// here changes both. The table is filled through its indexer, where a language listed twice
    /// does not throw; the later row silently replaces the earlier one. The line breaks inside the
    /// bubble text are part of the string and split it into three lines, a pattern the other rows
    /// keep.
    /// </summary>
    public static readonly PromptRow English = new("DO YOU LIKE THIS APP?", "RATE ME", "RATE IT NOW!", "RATE US", "LEAVE FEEDBACK",
        "Your feedback (optional):", "Cancel", "I love stars!\nHelp me and rate the app!\nThank you!", "ALREADY DONE", "PLEASE, PLEASE, PLEASE!");

    /// <summary>Rows chosen by the device's system language.</summary>
    public static readonly IReadOnlyDictionary<SystemLanguage, PromptRow> Prompt = new Dictionary<SystemLanguage, PromptRow>
    {
        [SystemLanguage.English] = English,
        [SystemLanguage.German] = new("GEFÄLLT DIR DIESE APP?", "BEWERTEN", "JETZT BEWERTEN!", "BEWERTE UNS", "FEEDBACK GEBEN",
            "Dein Feedback (optional):", "Abbrechen", "Ich liebe Sterne!\nHilf mir und bewerte die App!\nDanke!", "SCHON ERLEDIGT", "BITTE, BITTE, BITTE!"),
        [SystemLanguage.Italian] = new("TI PIACE QUESTA APP?", "VOTAMI", "VOTALA ORA!", "VOTACI", "LASCIA UN COMMENTO",
            "Il tuo commento (facoltativo):", "Annulla", "Adoro le stelle!\nAiutami e vota l'app!\nGrazie!", "GIÀ FATTO", "TI PREGO, TI PREGO!"),
        [SystemLanguage.Spanish] = new("¿TE GUSTA ESTA APP?", "VALÓRAME", "¡VALÓRALA AHORA!", "VALÓRANOS", "DEJAR OPINIÓN",
            "Tu opinión (opcional):", "Cancelar", "¡Me encantan las estrellas!\n¡Ayúdame y valora la app!\n¡Gracias!", "YA LO HICE", "¡POR FAVOR, POR FAVOR!"),
        [SystemLanguage.French] = new("AIMES-TU CETTE APPLI ?", "NOTE-MOI", "NOTE-LA MAINTENANT !", "NOTE-NOUS", "DONNER SON AVIS",
            "Ton avis (facultatif) :", "Annuler", "J'adore les étoiles !\nAide-moi et note l'appli !\nMerci !", "DÉJÀ FAIT", "S'IL TE PLAÎT, S'IL TE PLAÎT !"),
        [SystemLanguage.Russian] = new("ТЕБЕ НРАВИТСЯ ЭТО ПРИЛОЖЕНИЕ?", "ОЦЕНИ", "ОЦЕНИ СЕЙЧАС!", "ОЦЕНИТЬ", "ОСТАВИТЬ ОТЗЫВ",
            "Твой отзыв (необязательно):", "Отмена", "Я люблю звёзды!\nПомоги мне и оцени приложение!\nСпасибо!", "УЖЕ ОЦЕНИЛ", null),
        [SystemLanguage.Vietnamese] = new("BẠN CÓ THÍCH ỨNG DỤNG NÀY?", "ĐÁNH GIÁ", "ĐÁNH GIÁ NGAY!", "ĐÁNH GIÁ CHÚNG TÔI", "GỬI PHẢN HỒI",
            "Phản hồi của bạn (không bắt buộc):", "Hủy", "Mình thích sao lắm!\nGiúp mình đánh giá ứng dụng nhé!\nCảm ơn!", "ĐÃ ĐÁNH GIÁ", null),
        [SystemLanguage.Turkish] = new("BU UYGULAMAYI SEVDİN Mİ?", "OY VER", "ŞİMDİ OY VER!", "BİZE OY VER", "GERİ BİLDİRİM",
            "Geri bildirimin (isteğe bağlı):", "İptal", "Yıldızlara bayılırım!\nBana yardım et, uygulamaya oy ver!\nTeşekkürler!", "ZATEN YAPTIM", null),
        [SystemLanguage.Thai] = new("คุณชอบแอปนี้ไหม?", "ให้คะแนน", "ให้คะแนนเลย!", "ให้คะแนนเรา", "ส่งความคิดเห็น",
            "ความคิดเห็นของคุณ (ไม่บังคับ):", "ยกเลิก", "ฉันรักดาว!\nช่วยให้คะแนนแอปหน่อยนะ!\nขอบคุณ!", "ให้แล้ว", null),
        [SystemLanguage.Swedish] = new("GILLAR DU DEN HÄR APPEN?", "BETYGSÄTT", "BETYGSÄTT NU!", "BETYGSÄTT OSS", "LÄMNA ÅSIKT",
            "Din åsikt (valfritt):", "Avbryt", "Jag älskar stjärnor!\nHjälp mig och betygsätt appen!\nTack!", "REDAN GJORT", null),
        [SystemLanguage.Romanian] = new("ÎȚI PLACE ACEASTĂ APLICAȚIE?", "EVALUEAZĂ", "EVALUEAZ-O ACUM!", "EVALUEAZĂ-NE", "LASĂ O PĂRERE",
            "Părerea ta (opțional):", "Anulează", "Iubesc stelele!\nAjută-mă și evaluează aplicația!\nMulțumesc!", "DEJA FĂCUT", null),
        [SystemLanguage.Portuguese] = new("VOCÊ GOSTA DESTE APP?", "AVALIE-ME", "AVALIE AGORA!", "AVALIE-NOS", "DEIXAR OPINIÃO",
            "Sua opinião (opcional):", "Cancelar", "Eu amo estrelas!\nMe ajude e avalie o app!\nObrigado!", "JÁ FIZ", "POR FAVOR, POR FAVOR!"),
        [SystemLanguage.Polish] = new("PODOBA CI SIĘ TA APLIKACJA?", "OCEŃ MNIE", "OCEŃ TERAZ!", "OCEŃ NAS", "ZOSTAW OPINIĘ",
            "Twoja opinia (opcjonalnie):", "Anuluj", "Kocham gwiazdki!\nPomóż mi i oceń aplikację!\nDziękuję!", "JUŻ OCENIŁEM", null),
        [SystemLanguage.Japanese] = new("このアプリは好きですか？", "評価する", "今すぐ評価！", "評価する", "ご意見を送る",
            "ご意見（任意）：", "キャンセル", "星が大好き！\nアプリを評価してね！\nありがとう！", "評価済み", null),
        [SystemLanguage.Indonesian] = new("SUKA APLIKASI INI?", "BERI NILAI", "BERI NILAI SEKARANG!", "BERI KAMI NILAI", "KIRIM MASUKAN",
            "Masukan Anda (opsional):", "Batal", "Aku suka bintang!\nBantu aku dan beri nilai aplikasinya!\nTerima kasih!", "SUDAH", null),
        [SystemLanguage.Hungarian] = new("TETSZIK EZ AZ ALKALMAZÁS?", "ÉRTÉKELJ", "ÉRTÉKELD MOST!", "ÉRTÉKELJ MINKET", "VÉLEMÉNY KÜLDÉSE",
            "Véleményed (nem kötelező):", "Mégse", "Imádom a csillagokat!\nSegíts, és értékeld az alkalmazást!\nKöszönöm!", "MÁR MEGTETTEM", null),
        [SystemLanguage.Finnish] = new("PIDÄTKÖ TÄSTÄ SOVELLUKSESTA?", "ARVIOI", "ARVIOI NYT!", "ARVIOI MEIDÄT", "ANNA PALAUTETTA",
            "Palautteesi (valinnainen):", "Peruuta", "Rakastan tähtiä!\nAuta minua ja arvioi sovellus!\nKiitos!", "JO TEHTY", null),
        [SystemLanguage.ChineseTraditional] = new("你喜歡這個應用程式嗎？", "給我評分", "立即評分！", "為我們評分", "留下意見",
            "你的意見（選填）：", "取消", "我愛星星！\n幫幫我，為應用程式評分！\n謝謝！", "已經評過", null),
        [SystemLanguage.ChineseSimplified] = new("你喜欢这个应用吗？", "给我评分", "立即评分！", "为我们评分", "留下意见",
            "你的意见（选填）：", "取消", "我爱星星！\n帮帮我，为应用评分！\n谢谢！", "已经评过", null),
    };

    /// <summary>The Hindi row, chosen by the locale code "hin" after the system-language row.</summary>
    public static readonly PromptRow Hindi = new("क्या आपको यह ऐप पसंद है?", "रेटिंग दें", "अभी रेटिंग दें!", "हमें रेट करें", "सुझाव दें",
        "आपका सुझाव (वैकल्पिक):", "रद्द करें", "मुझे सितारे पसंद हैं!\nमेरी मदद करें और ऐप को रेट करें!\nधन्यवाद!", "पहले ही कर दिया", null);

    /// <summary>The Arabic texts of the right-to-left picture texts.</summary>
    public static readonly PromptRow Arabic = new("هل يعجبك هذا التطبيق؟", "قيّمني", "قيّمه الآن!", "قيّمنا", "اترك ملاحظة",
        "ملاحظاتك (اختياري):", "إلغاء", "أحب النجوم!\nساعدني وقيّم التطبيق!\nشكرًا!", "تم بالفعل", null);

    /// <summary>The Persian texts of the right-to-left picture texts.</summary>
    public static readonly PromptRow Persian = new("آیا این برنامه را دوست دارید؟", "امتیاز بده", "همین حالا امتیاز بده!", "به ما امتیاز دهید", "ارسال نظر",
        "نظر شما (اختیاری):", "لغو", "من ستاره‌ها را دوست دارم!\nکمکم کن و به برنامه امتیاز بده!\nممنون!", "قبلاً انجام شد", null);

    /// <summary>
    /// Must stay above the Star table for the same initialization-order reason as the English
    /// prompt row. The third to seventh arguments are the answers for one to five stars in rising
    /// order, so Answer(1) gives "Ohh, we will do our best to make it better! Thank you." and
    /// Answer(5) the two-line "Ohh, thank you!" text. These counts start at 1, whereas
    /// ZPStars.click takes an index from 0 to 4 and stores index + 1: a click on index 4 stores 5,
    /// which matches t5. Having this row does not make English a fallback in RateItNow, which reads
    /// only the table and changes no label when the lookup fails.
    /// </summary>
    public static readonly StarRow StarsEnglish = new("HOW DO YOU LIKE THIS APP?\nRATE IT NOW!", "CLICK ON THE STARS.",
        "Ohh, we will do our best to make it better! Thank you.", "Hmm, we will make it better! Thank you.",
        "Ok, thank you. Stay tuned for updates!", "Oh, thank you for your positive rating!", "Ohh, thank you!\nThat makes us really happy!!", "OK", "RATE APP");

    /// <summary>The star panel's rows, chosen by the device's system language.</summary>
    public static readonly IReadOnlyDictionary<SystemLanguage, StarRow> Star = new Dictionary<SystemLanguage, StarRow>
    {
        [SystemLanguage.English] = StarsEnglish,
        [SystemLanguage.German] = new("WIE GEFÄLLT DIR DIESE APP?\nJETZT BEWERTEN!", "TIPPE AUF DIE STERNE.", "Oh, wir geben unser Bestes, sie besser zu machen! Danke.",
            "Hmm, wir machen sie besser! Danke.", "Ok, danke. Bleib dran für Updates!", "Oh, danke für deine positive Bewertung!", "Ohh, danke!\nDas macht uns wirklich glücklich!!", "OK", "APP BEWERTEN"),
        [SystemLanguage.Italian] = new("TI PIACE QUESTA APP?\nVOTALA ORA!", "TOCCA LE STELLE.", "Oh, faremo del nostro meglio per migliorarla! Grazie.",
            "Hmm, la miglioreremo! Grazie.", "Ok, grazie. Resta sintonizzato per gli aggiornamenti!", "Oh, grazie per il voto positivo!", "Ohh, grazie!\nCi rende davvero felici!!", "OK", "VOTA L'APP"),
        [SystemLanguage.Spanish] = new("¿QUÉ TE PARECE ESTA APP?\n¡VALÓRALA AHORA!", "TOCA LAS ESTRELLAS.", "¡Oh, haremos lo posible por mejorarla! Gracias.",
            "¡Hmm, la mejoraremos! Gracias.", "Vale, gracias. ¡Atento a las novedades!", "¡Oh, gracias por tu valoración positiva!", "¡Ohh, gracias!\n¡¡Nos haces muy felices!!", "OK", "VALORAR APP"),
        [SystemLanguage.French] = new("QUE PENSES-TU DE CETTE APPLI ?\nNOTE-LA MAINTENANT !", "TOUCHE LES ÉTOILES.", "Oh, nous ferons de notre mieux pour l'améliorer ! Merci.",
            "Hmm, nous allons l'améliorer ! Merci.", "D'accord, merci. Reste à l'écoute des mises à jour !", "Oh, merci pour ta note positive !", "Ohh, merci !\nÇa nous rend vraiment heureux !!", "OK", "NOTER L'APPLI"),
        [SystemLanguage.Russian] = new("КАК ТЕБЕ ЭТО ПРИЛОЖЕНИЕ?\nОЦЕНИ ЕГО!", "НАЖМИ НА ЗВЁЗДЫ.", "Ох, мы постараемся сделать его лучше! Спасибо.",
            "Хм, мы сделаем его лучше! Спасибо.", "Хорошо, спасибо. Следи за обновлениями!", "О, спасибо за хорошую оценку!", "Ох, спасибо!\nМы очень рады!!", "OK", "ОЦЕНИТЬ"),
        [SystemLanguage.Vietnamese] = new("BẠN THẤY ỨNG DỤNG NÀY THẾ NÀO?\nĐÁNH GIÁ NGAY!", "CHẠM VÀO CÁC NGÔI SAO.", "Ồ, chúng tôi sẽ cố gắng làm tốt hơn! Cảm ơn.",
            "Hmm, chúng tôi sẽ cải thiện! Cảm ơn.", "Được, cảm ơn. Hãy chờ bản cập nhật!", "Ồ, cảm ơn đánh giá tích cực của bạn!", "Ồ, cảm ơn!\nChúng tôi thật sự rất vui!!", "OK", "ĐÁNH GIÁ"),
        [SystemLanguage.Turkish] = new("BU UYGULAMAYI NASIL BULDUN?\nŞİMDİ OY VER!", "YILDIZLARA DOKUN.", "Ah, daha iyi yapmak için elimizden geleni yapacağız! Teşekkürler.",
            "Hmm, daha iyi yapacağız! Teşekkürler.", "Tamam, teşekkürler. Güncellemeleri takip et!", "Ah, olumlu oyun için teşekkürler!", "Ah, teşekkürler!\nBu bizi çok mutlu etti!!", "TAMAM", "OY VER"),
        [SystemLanguage.Thai] = new("คุณชอบแอปนี้แค่ไหน?\nให้คะแนนเลย!", "แตะที่ดาว", "โอ้ เราจะพยายามทำให้ดีขึ้น! ขอบคุณ",
            "อืม เราจะทำให้ดีขึ้น! ขอบคุณ", "โอเค ขอบคุณ ติดตามอัปเดตนะ!", "โอ้ ขอบคุณสำหรับคะแนนดีๆ!", "โอ้ ขอบคุณ!\nเรามีความสุขมาก!!", "ตกลง", "ให้คะแนนแอป"),
        [SystemLanguage.Swedish] = new("VAD TYCKER DU OM APPEN?\nBETYGSÄTT NU!", "TRYCK PÅ STJÄRNORNA.", "Åh, vi gör vårt bästa för att göra den bättre! Tack.",
            "Hmm, vi gör den bättre! Tack.", "Ok, tack. Håll utkik efter uppdateringar!", "Åh, tack för ditt fina betyg!", "Åh, tack!\nDet gör oss riktigt glada!!", "OK", "BETYGSÄTT"),
        [SystemLanguage.Romanian] = new("CUM ȚI SE PARE APLICAȚIA?\nEVALUEAZ-O ACUM!", "ATINGE STELELE.", "Oh, vom face tot posibilul să o îmbunătățim! Mulțumim.",
            "Hmm, o vom îmbunătăți! Mulțumim.", "Bine, mulțumim. Urmărește actualizările!", "Oh, mulțumim pentru nota bună!", "Ohh, mulțumim!\nNe bucură foarte mult!!", "OK", "EVALUEAZĂ"),
        [SystemLanguage.Portuguese] = new("O QUE ACHA DESTE APP?\nAVALIE AGORA!", "TOQUE NAS ESTRELAS.", "Oh, vamos fazer o possível para melhorar! Obrigado.",
            "Hmm, vamos melhorar! Obrigado.", "Ok, obrigado. Fique de olho nas novidades!", "Oh, obrigado pela avaliação positiva!", "Ohh, obrigado!\nIsso nos deixa muito felizes!!", "OK", "AVALIAR APP"),
        [SystemLanguage.Polish] = new("JAK CI SIĘ PODOBA APLIKACJA?\nOCEŃ JĄ TERAZ!", "DOTKNIJ GWIAZDEK.", "Och, zrobimy wszystko, by była lepsza! Dziękujemy.",
            "Hmm, ulepszymy ją! Dziękujemy.", "Ok, dziękujemy. Czekaj na aktualizacje!", "Och, dziękujemy za dobrą ocenę!", "Och, dziękujemy!\nBardzo nas to cieszy!!", "OK", "OCEŃ"),
        [SystemLanguage.Japanese] = new("このアプリはいかがですか？\n今すぐ評価！", "星をタップしてね。", "より良くなるよう頑張ります！ありがとう。",
            "もっと良くします！ありがとう。", "ありがとう。アップデートをお楽しみに！", "高評価ありがとう！", "ありがとう！\nとてもうれしいです！！", "OK", "評価する"),
        [SystemLanguage.Indonesian] = new("BAGAIMANA APLIKASI INI?\nBERI NILAI SEKARANG!", "KETUK BINTANGNYA.", "Oh, kami akan berusaha membuatnya lebih baik! Terima kasih.",
            "Hmm, kami akan membuatnya lebih baik! Terima kasih.", "Oke, terima kasih. Nantikan pembaruan!", "Oh, terima kasih atas nilai positifnya!", "Ohh, terima kasih!\nKami sangat senang!!", "OK", "BERI NILAI"),
        [SystemLanguage.Hungarian] = new("HOGY TETSZIK AZ ALKALMAZÁS?\nÉRTÉKELD MOST!", "ÉRINTSD MEG A CSILLAGOKAT.", "Ó, mindent megteszünk, hogy jobb legyen! Köszönjük.",
            "Hmm, jobbá tesszük! Köszönjük.", "Rendben, köszönjük. Figyeld a frissítéseket!", "Ó, köszönjük a jó értékelést!", "Ó, köszönjük!\nEz nagyon boldoggá tesz!!", "OK", "ÉRTÉKELÉS"),
        [SystemLanguage.Finnish] = new("MITÄ PIDÄT SOVELLUKSESTA?\nARVIOI NYT!", "NAPAUTA TÄHTIÄ.", "Voi, teemme parhaamme sen parantamiseksi! Kiitos.",
            "Hmm, teemme siitä paremman! Kiitos.", "Ok, kiitos. Pysy kuulolla päivityksistä!", "Voi, kiitos myönteisestä arviosta!", "Voi, kiitos!\nOlemme tosi iloisia!!", "OK", "ARVIOI"),
        [SystemLanguage.ChineseTraditional] = new("你覺得這個應用程式如何？\n立即評分！", "點擊星星。", "噢，我們會盡力改進！謝謝。",
            "嗯，我們會做得更好！謝謝。", "好的，謝謝。敬請期待更新！", "噢，謝謝你的好評！", "噢，謝謝！\n我們真的很開心！！", "好", "評分"),
        [SystemLanguage.Arabic] = new("ما رأيك في هذا التطبيق؟\nقيّمه الآن!", "اضغط على النجوم.", "سنبذل قصارى جهدنا لتحسينه! شكرًا لك.",
            "حسنًا، سنجعله أفضل! شكرًا لك.", "حسنًا، شكرًا. تابع التحديثات!", "شكرًا لتقييمك الإيجابي!", "شكرًا جزيلًا!\nهذا يسعدنا حقًا!!", "حسنًا", "قيّم التطبيق"),
    };
}
