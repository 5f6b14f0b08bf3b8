/*
 * Checks the consent texts per language and how GetMessageWithHyperlink builds the link. A message
 * marks its linked words with a pair of @ signs, which are replaced by the link markup around
 * those words. A language without texts of its own, such as Japanese here, gets the English ones.
 */
using CorvaneLib.Utils;

namespace CorvaneLib.Tests.Consent;

public sealed class ConsentHelperTests
{
    [Theory]
    [InlineData("English", "Welcome!", "Privacy Policy")]
    [InlineData("Japanese", "Welcome!", "Privacy Policy")]
    [InlineData("Dutch", "Welkom!", "Privacybeleid")]
    [InlineData("French", "Bienvenue !", "Politique de confidentialité")]
    [InlineData("German", "Willkommen!", "Datenschutzerklärung")]
    [InlineData("Italian", "Ti diamo il benvenuto!", "Informativa sulla privacy")]
    [InlineData("Portuguese", "Bem-vindo(a)!", "Política de Privacidade")]
    [InlineData("Spanish", "¡Le damos la bienvenida!", "Política de Privacidad")]
    public void EachLanguageLinksItsOwnWordsToThePrivacyPolicy(string language, string welcome, string linkedWords)
    {
        var data = ConsentHelper.GetLanguageData(language);

        Assert.Equal(welcome, data.Welcome);
        var message = data.GetMessageWithHyperlink();
        Assert.Contains("<color=#7BF><link=\"" + BaseApp.PrivacyPolicyURL + "\"><u>" + linkedWords + "</u></link></color>", message, StringComparison.Ordinal);
        Assert.DoesNotContain("@", message, StringComparison.Ordinal);
        // Taking the markup and the URL off the result must leave the length of the message
        // without its @ signs, so no other text was added or lost.
        Assert.Equal(data.Message.Replace("@", "", StringComparison.Ordinal).Length, message.Length - "<color=#7BF><link=\"\"><u></u></link></color>".Length - BaseApp.PrivacyPolicyURL.Length);
    }

    /// <summary>
    /// One, zero and four signs fail, since exactly two are needed. The constructor accepts such a
    /// message; the error comes when the link is built.
    /// </summary>
    [Theory]
    [InlineData("one @ sign")]
    [InlineData("no sign")]
    [InlineData("@a@b@c@")]
    public void AMessageWithoutExactlyOneLinkIsRefused(string message)
    {
        var data = new ConsentHelper.LanguageData("t", "w", message, "a");
        Assert.Equal("Invalid message string", Assert.Throws<FormatException>(data.GetMessageWithHyperlink).Message);
    }
}
