/*
 * Holds the welcome texts in a fixed table and picks one set by language name. GetLanguageData
 * looks the name up without regard to case and falls back to the English set, also for null, which
 * it looks up as an empty text. The caller gets a LanguageData shared by all callers, and
 * GetMessageWithHyperlink builds the rich text from its message on each call. A message has to
 * hold exactly two '@', or that last step throws.
 */
namespace CorvaneLib.Utils;

/// <summary>
/// Fixed welcome texts for a consent screen of the app's own, per system language (English for every
/// language without its own). The message carries its linked words between two '@'.
/// </summary>
public static class ConsentHelper
{
    /// <summary>
    /// The two '@' are markers, not text to show: they enclose the words that become the link. A
    /// third '@' anywhere in the message, as in a mail address, would make GetMessageWithHyperlink
    /// throw.
    /// </summary>
    private const string EnglishMessage =
        "Before continuing, please read and accept the terms of our @Privacy Policy@, which explains how we process your information.\n\n" +
        "The app uses a unique identifier as well as information related to your use of this app to personalize content and ads, " +
        "to analyze our traffic and improve the app, and to help us fix technical issues.";

    private static readonly LanguageData s_english = new("Terms of Service", "Welcome!", EnglishMessage, "Accept");

    /// <summary>
    /// Keys are English language names, matched in any case: "french" finds "French", while a code
    /// such as "fr" or a native name finds nothing and gives English. A new entry needs its four
    /// texts in constructor order: terms, welcome, message, button.
    /// </summary>
    private static readonly Dictionary<string, LanguageData> s_languages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Dutch"] = new("Servicevoorwaarden", "Welkom!",
            "Lees en accepteer voordat je verdergaat de voorwaarden van ons @Privacybeleid@, waarin staat hoe we je gegevens verwerken.\n\n" +
            "De app gebruikt een unieke ID en informatie over je gebruik van deze app om content en advertenties te personaliseren, " +
            "om ons verkeer te analyseren en de app te verbeteren, en om technische problemen op te lossen.",
            "Accepteren"),
        ["French"] = new("Conditions d'utilisation", "Bienvenue !",
            "Avant de continuer, veuillez lire et accepter les termes de notre @Politique de confidentialité@, qui explique comment nous traitons vos informations.\n\n" +
            "L'application utilise un identifiant unique ainsi que des informations liées à votre utilisation de l'application pour personnaliser " +
            "le contenu et les annonces, analyser notre trafic et améliorer l'application, et nous aider à corriger des problèmes techniques.",
            "Accepter"),
        ["German"] = new("Nutzungsbedingungen", "Willkommen!",
            "Bitte lies und akzeptiere vor dem Fortfahren die Bedingungen unserer @Datenschutzerklärung@, die erklärt, wie wir deine Daten verarbeiten.\n\n" +
            "Die App verwendet eine eindeutige Kennung sowie Informationen zu deiner Nutzung dieser App, um Inhalte und Werbung zu personalisieren, " +
            "unseren Datenverkehr zu analysieren, die App zu verbessern und technische Probleme zu beheben.",
            "Akzeptieren"),
        ["Italian"] = new("Termini di Servizio", "Ti diamo il benvenuto!",
            "Prima di continuare, leggi e accetta i termini della nostra @Informativa sulla privacy@, che spiega come trattiamo i tuoi dati.\n\n" +
            "L'app utilizza un identificatore univoco e informazioni relative al tuo utilizzo dell'app per personalizzare contenuti e annunci, " +
            "analizzare il nostro traffico e migliorare l'app, e aiutarci a risolvere problemi tecnici.",
            "Accetta"),
        ["Portuguese"] = new("Termos de Serviço", "Bem-vindo(a)!",
            "Antes de continuar, leia e aceite os termos da nossa @Política de Privacidade@, que explica como tratamos as suas informações.\n\n" +
            "O app usa um identificador único e informações sobre o seu uso deste app para personalizar conteúdo e anúncios, " +
            "analisar nosso tráfego e melhorar o app, e nos ajudar a corrigir problemas técnicos.",
            "Aceitar"),
        ["Spanish"] = new("Términos de Servicio", "¡Le damos la bienvenida!",
            "Antes de continuar, lea y acepte los términos de nuestra @Política de Privacidad@, que explica cómo tratamos su información.\n\n" +
            "La aplicación utiliza un identificador único e información relacionada con su uso de la aplicación para personalizar el contenido y los anuncios, " +
            "analizar nuestro tráfico y mejorar la aplicación, y ayudarnos a corregir problemas técnicos.",
            "Aceptar"),
    };

    /// <summary>The texts for a system language given by its English name ("French", "German", ...).</summary>
    public static LanguageData GetLanguageData(string language) =>
        s_languages.TryGetValue(language ?? "", out var data) ? data : s_english;

    /// <summary>
    /// The texts are set once and have no setters, so one instance can serve every caller. The
    /// constructor doesn't test the message; its form is checked only when GetMessageWithHyperlink
    /// splits it.
    /// </summary>
    public sealed class LanguageData(string termsOfService, string welcome, string message, string acceptButton)
    {
        public string TermsOfService { get; } = termsOfService;

        public string Welcome { get; } = welcome;

        /// <summary>
        /// The raw text with both '@' still in it; GetMessageWithHyperlink gives the form without
        /// them.
        /// </summary>
        public string Message { get; } = message;

        public string AcceptButton { get; } = acceptButton;

        /// <summary>The message with its linked words as a rich-text link to the privacy policy.</summary>
        public string GetMessageWithHyperlink()
        {
            var parts = Message.Split('@');
            // The number of parts is the number of '@' plus one, so three parts mean exactly two
            // markers. No marker gives one part, a single one gives two, and three give four.
            if (parts.Length != 3)
            {
                throw new FormatException("Invalid message string");
            }
            // Only the middle part goes inside the tags, which close in the reverse order of their
            // opening. The address is read at each call, so a changed PrivacyPolicyURL shows up in
            // the next text built.
            return parts[0] + "<color=#7BF><link=\"" + BaseApp.PrivacyPolicyURL + "\"><u>" + parts[1] + "</u></link></color>" + parts[2];
        }
    }
}
