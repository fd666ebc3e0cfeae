namespace Delve;

/// <summary>The Korean particles whose form follows the word before them.</summary>
public enum Particle
{
    /// <summary>을 / 를 (the object).</summary>
    Object,
    /// <summary>이 / 가 (the subject).</summary>
    Subject,
    /// <summary>은 / 는 (the topic).</summary>
    Topic,
    /// <summary>과 / 와 (and, with).</summary>
    With,
    /// <summary>으로 / 로 (to, into; 로 also after a final ㄹ).</summary>
    Toward,
}

/// <summary>
/// Chooses a particle's form by how the word before it ends when read aloud, so a text the game composes
/// around a name it does not know in advance ("'점프'로", "'W'를", "Space를", "3을") reads as written by
/// hand instead of as a template with "(으)로". A Hangul syllable decides by its final consonant; a number
/// by the Korean reading of its last digit (or of 십, 백, 천, 만... for trailing zeros); a Latin letter by its
/// name (엘, 엠, 엔, 알 end in a consonant); a Latin word by its English ending as Korean spells it (Ctrl 컨트롤,
/// Tab 탭, Space 스페이스); closing quotes and brackets are looked through.
/// </summary>
public static class KoreanParticles
{
    private enum Ending { Vowel, Consonant, Rieul }

    /// <summary>The word followed by the form of <paramref name="particle"/> that fits it.</summary>
    public static string Attach(string word, Particle particle) => word + Form(word, particle);

    /// <summary>The form of <paramref name="particle"/> that follows <paramref name="word"/>.</summary>
    public static string Form(string word, Particle particle)
    {
        var end = EndOf(word);
        bool final = end != Ending.Vowel;
        return particle switch
        {
            Particle.Object => final ? "을" : "를",
            Particle.Subject => final ? "이" : "가",
            Particle.Topic => final ? "은" : "는",
            Particle.With => final ? "과" : "와",
            _ => end == Ending.Consonant ? "으로" : "로",
        };
    }

    private const string Closers = "'\"’”)]}」』>》 .";

    private static Ending EndOf(string word)
    {
        int i = word.Length - 1;
        while (i >= 0 && Closers.Contains(word[i])) i--;
        if (i < 0) return Ending.Vowel;
        char c = word[i];
        if (c is >= '\uAC00' and <= '\uD7A3')
        {
            int final = (c - 0xAC00) % 28;
            return final == 0 ? Ending.Vowel : final == 8 ? Ending.Rieul : Ending.Consonant;
        }
        if (char.IsAsciiDigit(c)) return NumberEnding(word, i);
        if (char.IsAsciiLetter(c)) return LatinEnding(word, i);
        return c switch
        {
            '←' or '→' => Ending.Consonant,   // 왼쪽, 오른쪽
            '%' => Ending.Vowel,               // 퍼센트
            _ => Ending.Vowel,                 // 위, 아래 (↑ ↓) and anything else read without a final consonant
        };
    }

    /// <summary>일 이 삼 사 오 육 칠 팔 구 for the last digit; 영 alone; 십 백 천 만 억 조 for trailing zeros.</summary>
    private static Ending NumberEnding(string word, int last)
    {
        int zeros = 0;
        int i = last;
        while (i >= 0 && word[i] == '0') { zeros++; i--; }
        bool onlyZeros = i < 0 || !char.IsAsciiDigit(word[i]);
        if (zeros == 0)
            return word[last] switch
            {
                '1' or '7' or '8' => Ending.Rieul,   // 일 칠 팔
                '3' or '6' => Ending.Consonant,      // 삼 육
                _ => Ending.Vowel,                   // 이 사 오 구
            };
        // 영 alone; 십 백 천 만 억 after zeros, and 조 (twelve to fifteen zeros) alone without a final.
        if (onlyZeros) return Ending.Consonant;
        return zeros is >= 12 and < 16 ? Ending.Vowel : Ending.Consonant;
    }

    /// <summary>A letter alone (or a word in capitals, read letter by letter) by the letter's name; a word by its English ending.</summary>
    private static Ending LatinEnding(string word, int last)
    {
        int start = last;
        while (start > 0 && char.IsAsciiLetter(word[start - 1])) start--;
        var w = word[start..(last + 1)];
        if (w.Length == 1 || w.All(char.IsAsciiLetterUpper))
            return char.ToUpperInvariant(w[^1]) switch
            {
                'L' or 'R' => Ending.Rieul,          // 엘 알
                'M' or 'N' => Ending.Consonant,      // 엠 엔
                _ => Ending.Vowel,
            };
        var lower = w.ToLowerInvariant();
        char z = lower[^1];
        char before = lower.Length > 1 ? lower[^2] : ' ';
        bool vowelBefore = "aeiou".Contains(before);
        if (z == 'l') return Ending.Rieul;                                    // Ctrl 컨트롤
        if (z is 'm' or 'n' || lower.EndsWith("ng", StringComparison.Ordinal)) return Ending.Consonant;
        if (z is 'b' or 'p' or 'k' or 'g' && vowelBefore) return Ending.Consonant;   // Tab 탭, Up 업
        return Ending.Vowel;                                                  // Space 스페이스, Shift 시프트, Enter 엔터
    }
}
