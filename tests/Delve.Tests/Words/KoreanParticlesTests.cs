namespace Delve.Tests.Words;

/// <summary>The particle after a word the game does not know in advance is the one a Korean reader expects.</summary>
public class KoreanParticlesTests
{
    [Theory]
    // Hangul: with and without a final consonant, and ㄹ, which takes 로 like a vowel.
    [InlineData("점프", "를", "가", "는", "와", "로")]
    [InlineData("곡괭이", "를", "가", "는", "와", "로")]
    [InlineData("일시 정지", "를", "가", "는", "와", "로")]
    [InlineData("채굴", "을", "이", "은", "과", "로")]
    [InlineData("강화석", "을", "이", "은", "과", "으로")]
    [InlineData("반지", "를", "가", "는", "와", "로")]
    // Quotes and brackets are looked through.
    [InlineData("'일시 정지'", "를", "가", "는", "와", "로")]
    [InlineData("'뒤로 / 닫기'", "를", "가", "는", "와", "로")]
    [InlineData("(모자)", "를", "가", "는", "와", "로")]
    // Numbers by the reading of the last digit, or of the unit of trailing zeros.
    [InlineData("1", "을", "이", "은", "과", "로")]   // 일
    [InlineData("2", "를", "가", "는", "와", "로")]   // 이
    [InlineData("3", "을", "이", "은", "과", "으로")] // 삼
    [InlineData("5", "를", "가", "는", "와", "로")]   // 오
    [InlineData("6", "을", "이", "은", "과", "으로")] // 육
    [InlineData("8", "을", "이", "은", "과", "로")]   // 팔
    [InlineData("0", "을", "이", "은", "과", "으로")] // 영
    [InlineData("10", "을", "이", "은", "과", "으로")] // 십
    [InlineData("1000", "을", "이", "은", "과", "으로")] // 천
    [InlineData("1000000000000", "를", "가", "는", "와", "로")] // 조
    [InlineData("Lv.12", "를", "가", "는", "와", "로")] // 이
    // Latin letters by their names, and words by their English endings.
    [InlineData("W", "를", "가", "는", "와", "로")]   // 더블유
    [InlineData("J", "를", "가", "는", "와", "로")]   // 제이
    [InlineData("L", "을", "이", "은", "과", "로")]   // 엘
    [InlineData("M", "을", "이", "은", "과", "으로")] // 엠
    [InlineData("EXP", "를", "가", "는", "와", "로")] // 피
    [InlineData("Space", "를", "가", "는", "와", "로")]
    [InlineData("Enter", "를", "가", "는", "와", "로")]
    [InlineData("Ctrl", "을", "이", "은", "과", "로")]
    [InlineData("Tab", "을", "이", "은", "과", "으로")]
    [InlineData("PgUp", "을", "이", "은", "과", "으로")]
    [InlineData("왼쪽 Shift", "를", "가", "는", "와", "로")]
    [InlineData("←", "을", "이", "은", "과", "으로")]  // 왼쪽
    [InlineData("↑", "를", "가", "는", "와", "로")]   // 위
    public void Each_particle_takes_the_form_the_word_before_it_needs(string word, string obj, string subject, string topic, string with, string toward)
    {
        Assert.Equal((obj, subject, topic, with, toward), (
            KoreanParticles.Form(word, Particle.Object), KoreanParticles.Form(word, Particle.Subject),
            KoreanParticles.Form(word, Particle.Topic), KoreanParticles.Form(word, Particle.With),
            KoreanParticles.Form(word, Particle.Toward)));
        Assert.Equal(word + obj, KoreanParticles.Attach(word, Particle.Object));
    }

    [Theory]
    [InlineData(KeyCode.J, GameAction.Dig, GameAction.Jump, "J: '채굴'에서 '점프'로 옮겼습니다.")]
    [InlineData(KeyCode.P, GameAction.Pause, GameAction.Dig, "P: '일시 정지'에서 '채굴'로 옮겼습니다.")]
    [InlineData(KeyCode.F11, GameAction.FullScreen, GameAction.Screenshot, "F11: '전체 화면'에서 '스크린샷'으로 옮겼습니다.")]
    public void The_key_moved_line_reads_without_a_template_particle(KeyCode key, GameAction from, GameAction to, string text) =>
        Assert.Equal(text, SettingsScreen.KeyMovedText(key, from, to));
}
