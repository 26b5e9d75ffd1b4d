// Prints every id of the platform time-zone class with its raw (standard-time) offset in ms: "offset id" per line.
// Run with a JDK: java tools/zones/ListZones.java > listing.txt
import java.util.TimeZone;

public class ListZones {
    public static void main(String[] args) {
        for (String id : TimeZone.getAvailableIDs()) {
            System.out.println(TimeZone.getTimeZone(id).getRawOffset() + " " + id);
        }
    }
}
